using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Frontend;

/// <summary>
/// The level pages: one page of level buttons per arena, the second behind a lock until the player has
/// <see cref="LevelManager.starsRequiredA2"/> stars. Rebuilt each time the pages are shown, so a new best result
/// shows at once; the page controls also switch the background blur (sharp behind the first page, blurred behind
/// the second).
/// </summary>
public sealed class LevelSpawner : Behaviour
{
    /// <summary>Animator flag: the background behind the pages is blurred.</summary>
    public const string showBlurred = "ShowBlurred";

    /// <summary>Animator state of the blur fully on.</summary>
    public const string BlurOnState = "ON";

    /// <summary>Animator state of the blur fully off.</summary>
    public const string BlurOffState = "OFF";

    public PagedSwipeView? screenSwipe;

    public ObjectTemplate? levelButtonTemplate;

    /// <summary>The lock over the second arena's page while it is closed.</summary>
    public ObjectTemplate? arenaBlocker;

    public Text? totalStarsTxt;

    /// <summary>One button container per arena page.</summary>
    public Transform[] screenContents = [];

    public Animator? blurAnim;

    /// <summary>Level buttons per page.</summary>
    public int maxItemsOnScreen = LevelManager.LevelsPerArenaPage;

    /// <summary>The arrows to the previous and the next page, each hidden where there is no page that way.</summary>
    public GameObject? previousPageControl;

    public GameObject? nextPageControl;

    /// <summary>Says what opens a locked level or arena when one is pressed.</summary>
    public LockedNote? lockedNote;

    private int CurrentScreen => screenSwipe?.CurrentScreen ?? 0;

    private int LastScreen => Math.Max(0, (screenSwipe?.PageCount ?? 1) - 1);

    /// <summary>The next-page arrow and E (main thread): the blur of the page it goes to, then the page.</summary>
    public void NextPage()
    {
        RefreshTotalStarsNext();
        screenSwipe?.NextScreen();
    }

    /// <summary>The previous-page arrow and Q (main thread).</summary>
    public void PreviousPage()
    {
        RefreshTotalStarsPrevious();
        screenSwipe?.PreviousScreen();
    }

    /// <summary>The blur of the page after this one; at the last page the view stays, and so does its blur.</summary>
    public void RefreshTotalStarsNext() => SetBlur(Math.Min(CurrentScreen + 1, LastScreen));

    /// <summary>The blur of the page before this one; at the first page it stays.</summary>
    public void RefreshTotalStarsPrevious() => SetBlur(Math.Max(CurrentScreen - 1, 0));

    /// <summary>The blur of the page shown now.</summary>
    public void RefreshTotalStars() => SetBlur(CurrentScreen);

    /// <summary>Blurs the background (animated) when page <paramref name="page"/> is the second one.</summary>
    public void SetBlur(int page) => blurAnim?.SetBool(showBlurred, page == 1);

    /// <summary>Sets the background blur for page <paramref name="page"/> at once, without the animation.</summary>
    public void SetBlurInstant(int page)
    {
        if (blurAnim is null)
        {
            return;
        }

        var on = page == 1;
        blurAnim.Play(on ? BlurOnState : BlurOffState);
        blurAnim.SetBool(showBlurred, on);
    }

    protected override void Awake()
    {
        ShowTotalStars();
        if (screenSwipe is not null)
        {
            // A swipe turns the page without the arrows.
            screenSwipe.ScreenChanged += OnScreenChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (screenSwipe is not null)
        {
            screenSwipe.ScreenChanged -= OnScreenChanged;
        }
    }

    protected override void OnEnable()
    {
        lockedNote?.Hide();
        var newest = Rebuild();
        ShowPageControls();

        // The newest open level is the keyboard's choice when the pages show, so the first Enter plays it.
        World.FindObjectsOfType<KeyboardNavigation>().FirstOrDefault(n => n.Enabled)?.Select(newest?.levelBtn);
    }

    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.E))
        {
            NextPage();
        }
        else if (World.Input.GetKeyDown(Key.Q))
        {
            PreviousPage();
        }
    }

    private void OnScreenChanged(int page)
    {
        SetBlur(page);
        ShowPageControls();
    }

    /// <summary>Only the shown page's buttons take part (the keys must not reach a page off screen), and only useful arrows show.</summary>
    private void ShowPageControls()
    {
        for (var i = 0; i < screenContents.Length; i++)
        {
            if (screenContents[i].GameObject.GetComponent<CanvasGroup>() is { } group)
            {
                group.Interactable = i == CurrentScreen;
            }
        }

        previousPageControl?.SetActive(CurrentScreen > 0);
        nextPageControl?.SetActive(CurrentScreen < LastScreen);
    }

    /// <summary>Builds every page afresh from the player's stars; returns the newest open level on the page shown.</summary>
    private LevelButton? Rebuild()
    {
        LevelButton? newest = null;
        var total = World.LevelManager?.TotalNumberOfStars() ?? 0;
        foreach (var container in screenContents)
        {
            for (var c = container.ChildCount - 1; c >= 0; c--)
            {
                World.Destroy(container.GetChild(c).GameObject);
            }
        }

        var unlockAll = World.Prefs.GetInt(LevelManager.UnlockAllLevelsKey) == 1;
        var secondArenaOpen = total >= LevelManager.starsRequiredA2 || unlockAll;
        var count = World.LevelManager?.levels.Length ?? 0;
        var perPage = Math.Max(1, maxItemsOnScreen);
        for (var i = 0; i < count && (secondArenaOpen || i <= perPage - 1); i++)
        {
            var page = i / perPage;
            if (levelButtonTemplate is null || page >= screenContents.Length)
            {
                break;
            }

            if (World.Instantiate(levelButtonTemplate, screenContents[page]).GetComponent<LevelButton>() is { } button)
            {
                button.lockedNote = lockedNote;
                button.SetupButton(i);
                if (button.IsOpenLevel && page == CurrentScreen)
                {
                    newest = button;
                }
            }
        }

        if (!secondArenaOpen && arenaBlocker is not null && screenContents.Length > 1)
        {
            // Pressed, the lock says what the arena's first level needs.
            var blocker = World.Instantiate(arenaBlocker, screenContents[1]);
            blocker.GetComponent<Button>()?.OnClick.AddListener(() => lockedNote?.Show(LockedNote.ForLevel(perPage, total)));
        }

        // Placed now: the grids' own pass would come only after the frame the pages were switched on in.
        foreach (var container in screenContents)
        {
            container.GameObject.GetComponent<LevelButtonGrid>()?.Arrange();
        }

        ShowTotalStars();
        RefreshTotalStars();
        SetBlurInstant(CurrentScreen);
        return newest;
    }

    private void ShowTotalStars()
    {
        if (totalStarsTxt is not null)
        {
            totalStarsTxt.Value = (World.LevelManager?.TotalNumberOfStars() ?? 0).ToString(CultureInfo.InvariantCulture);
        }
    }
}
