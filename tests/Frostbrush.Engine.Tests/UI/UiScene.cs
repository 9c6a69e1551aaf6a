/*
 * Gives UI tests a world with a set screen size, builders for canvases and boxes, and pointer
 * gestures that write the input and then run one frame. The constructor adds neither a canvas nor
 * an event system, so a test adds those it needs; AddEventSystem hands over the same input object
 * the gestures write to. Errors logged on the way are read back through Errors.
 * FixedAdvanceMeasurer replaces real font metrics with plain ratios, so text sizes can be worked
 * out by hand.
 */
using System.Numerics;
using Frostbrush.Engine.UI;

namespace Frostbrush.Engine.Tests.UI;

/// <summary>A world with helpers for building UI trees and driving the pointer one frame at a time.</summary>
internal sealed class UiScene
{
    public const float Frame = 1f / 60f;

    public UiScene(int width = 1280, int height = 720)
    {
        // The world comes first because Input forwards to it; setting the screen earlier would hit
        // a null world.
        World = new World(new DebugLog(Log));
        Input.Screen = new ScreenInfo(width, height);
        ScreenSize = new Vector2(width, height);
    }

    public CapturingLogSink Log { get; } = new();

    public World World { get; }

    /// <summary>The world's own input; each step begins its frame.</summary>
    public InputState Input => World.Input;

    public Vector2 ScreenSize { get; }

    public Canvas AddCanvas(string name = "Canvas", int sortingOrder = 0) =>
        World.CreateObject(name).AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);

    public UiEventSystem AddEventSystem(string name = "EventSystem") =>
        World.CreateObject(name).AddComponent<UiEventSystem>(e => e.Input = Input);

    /// <summary>An object with a rectangle placed by its top-left corner, in reference pixels.</summary>
    public GameObject Box(string name, Component parent, float x, float y, float width, float height)
    {
        var go = World.CreateObject(name, parent.Transform);
        go.AddComponent<RectTransform>(r =>
        {
            // With both anchors and the pivot at zero, the position is the offset of the top-left
            // corner and the size delta is the whole size: x 10 and width 100 span 10 to 110.
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.AnchoredPosition = new Vector2(x, y);
            r.SizeDelta = new Vector2(width, height);
        });
        return go;
    }

    public Image ImageBox(string name, Component parent, float x, float y, float width, float height) =>
        Box(name, parent, x, y, width, height).AddComponent<Image>();

    public Button ButtonBox(string name, Component parent, float x, float y, float width, float height)
    {
        var go = Box(name, parent, x, y, width, height);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    public UiLayout Layout(ITextMeasurer? measurer = null)
    {
        var layout = new UiLayout();
        // Uses the size given to the constructor; a later change to Input.Screen is not followed.
        layout.Build(World, ScreenSize, measurer);
        return layout;
    }

    public void Step()
    {
        World.Step(Frame);
    }

    public void MoveTo(float x, float y)
    {
        Input.SetPointerPosition(new Vector2(x, y));
        Step();
    }

    public void Press(float x, float y)
    {
        Input.SetPointerPosition(new Vector2(x, y));
        // MoveTo leaves the button alone, so Press, MoveTo, Release makes a drag.
        Input.SetMouseButton(0, true);
        Step();
    }

    public void Release(float x, float y)
    {
        Input.SetPointerPosition(new Vector2(x, y));
        Input.SetMouseButton(0, false);
        Step();
    }

    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    public void Touch(int finger, float x, float y, TouchPhase phase)
    {
        Input.SetTouches([new Touch(finger, new Vector2(x, y), Vector2.Zero, phase)]);
        Step();
        // Empties the list after the frame so the next step does not see the same touch again.
        // Each call replaces the whole list, so only one finger is down at a time.
        Input.SetTouches([]);
    }

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);
}

/// <summary>Every character advances half the font size; ascent 0.8 and line height 1.25 of the size.</summary>
internal sealed class FixedAdvanceMeasurer : ITextMeasurer
{
    /// <summary>
    /// Four characters at size 20 measure 4 * 20 * 0.5 = 40; bold makes no difference.
    /// </summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * 0.5f;

    public float Ascent(float fontSize) => fontSize * 0.8f;

    public float LineHeight(float fontSize) => fontSize * 1.25f;
}
