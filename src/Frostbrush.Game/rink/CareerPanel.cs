using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Rink;

/// <summary>The level's info pop-up: the level hint, or the first tutorial hint on the very first level.</summary>
public sealed class CareerPanel : Behaviour
{
    public const string FirstTutorialText =
        "Use your <color=\"yellow\">controls</color> to move the machine and try to <color=\"green\">clean</color> as big area of the ice as possible";

    public const string PopUpState = "TutorialPopUp";
    public const string HideState = "TutorialHide";
    public const string ShowingFlag = "isShowing";

    public CareerMode? careerMode;

    /// <summary>The pop-up is meant to be open.</summary>
    public bool isShowing = true;

    public Animator? anim;
    public Text? infoTxt;
    public GameObject? go1;
    public GameObject? go2;

    private bool first = true;

    private bool IsCareer => World.GameManager is { isPlayingCareer: true };

    /// <summary>The info button: opens or closes the pop-up, except while the return-to-line alert shows.</summary>
    public void SwitchInfoPanel()
    {
        if (careerMode is { isShowingLineAlert: true })
        {
            return;
        }

        go1?.SetActive(true);
        if (anim is not null && anim.GameObject.ActiveInHierarchy)
        {
            isShowing = !isShowing;
            anim.SetBool(ShowingFlag, isShowing);
        }
    }

    /// <summary>Closes the pop-up without changing what the player last chose.</summary>
    public void HidePanel() => anim?.SetBool(ShowingFlag, false);

    protected override void Awake()
    {
        var career = IsCareer;
        go1?.SetActive(career);
        go2?.SetActive(career);
        if (infoTxt is not null)
        {
            var stage = !World.Services.Has<PlayFabData>() ? TutorialStages.Finished : World.PlayFabData.GetTutorialStage();
            infoTxt.Value = stage == TutorialStages.FirstLevel
                ? FirstTutorialText
                : (career ? LevelManager.GetCurrentLevel(World)?.tutorialPanelText : null) ?? "";
        }

        anim?.Play(PopUpState, 0f);
    }

    protected override void OnEnable()
    {
        if (!IsCareer || anim is null)
        {
            return;
        }

        anim.SetBool(ShowingFlag, isShowing);
        if (isShowing)
        {
            if (first)
            {
                first = false;
            }
            else
            {
                anim.Play(PopUpState, 1f);
            }
        }
        else
        {
            anim.Play(HideState, 1f);
        }
    }
}
