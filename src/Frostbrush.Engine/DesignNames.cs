using System.Diagnostics.CodeAnalysis;

// The design's names that the naming rules would otherwise reject, each listed by name. The navigation agent's
// read-only state keeps the lowerCamel names of the agent's settings beside it (speed, stoppingDistance).
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Frostbrush.Engine.Navigation.NavMeshAgent.destination", Justification = "The design's name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Frostbrush.Engine.Navigation.NavMeshAgent.pathPending", Justification = "The design's name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Frostbrush.Engine.Navigation.NavMeshAgent.hasPath", Justification = "The design's name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Frostbrush.Engine.Navigation.NavMeshAgent.remainingDistance", Justification = "The design's name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Frostbrush.Engine.Navigation.NavMeshAgent.velocity", Justification = "The design's name.")]
