namespace Frostbrush.Engine;

/// <summary>A world-wide system (physics) stepped after the components' fixed updates, on the main thread.</summary>
public interface IFixedStepSystem
{
    void FixedStep(float deltaTime);
}
