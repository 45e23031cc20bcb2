/*
 * Drives a UI button with simulated mouse frames and counts its clicks, to pin how presses and
 * releases that fall between two polls reach the engine. The constructor makes the private Window
 * the world's input source and puts a button under the fixed pointer position. A test queues a
 * mouse frame through Frame, which steps the world; the poll hands the queued frame and its button
 * changes to MouseReport. Further steps repeat the resting mouse so that pending touches can
 * finish. A second class looks up the native functions the button hook needs.
 */
using System.Numerics;
using Hornbill.Desktop.Input;
using Hornbill.Engine.Input;
using Hornbill.Engine.UI;
using Hornbill.Testing;

namespace Hornbill.Desktop.Tests.Input;

/// <summary>The mouse of a frame as the window reports it, through the engine's input into a button.</summary>
public sealed class MouseReportTests : IDisposable
{
    private static readonly Vector2 OnButton = new(640, 360);

    private readonly TestWorld _tw = new();
    private readonly Window _window = new();
    private int _clicks;

    public MouseReportTests()
    {
        _tw.World.Input.Source = _window;
        _ = _tw.World.EventSystem;
        var canvas = _tw.Add<Canvas>("Canvas");
        var image = _tw.Add<Image>("Open", canvas.SceneObject);
        image.RectTransform.SizeDelta = new Vector2(200, 60);
        image.RectTransform.Position = new Vector3(OnButton, 0);
        image.SceneObject.AddComponent<Button>().OnClick.AddListener(() => _clicks++);
        _tw.Step();
    }

    [Theory]
    [InlineData(true)]   // the window reports each change
    [InlineData(false)]  // it gives only the state at each poll: the press is held at one poll
    public void AClickHeldOverAPollClicksOnce(bool changesReported)
    {
        // Without reported changes the list is empty, and only the held state, true and then
        // false, tells of the click.
        Frame(left: true, changesReported ? [new(0, true)] : []);
        Frame(left: false, changesReported ? [new(0, false)] : []);
        _tw.Steps(2);

        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void PressAndReleaseBetweenTwoPollsStillClickOnce()
    {
        // The left button is up at both polls, so the change list alone carries this click.
        Frame(left: false, [new(0, true), new(0, false)]);
        // Copied before the next Frame, whose step moves the touch on: the touch spreads over two
        // frames, while the pointer button shows down and up in one.
        var touches = _tw.World.Input.Touches.Select(t => t.Phase).ToList();
        bool buttonDown = _tw.World.Input.GetPointerButtonDown(0), buttonUp = _tw.World.Input.GetPointerButtonUp(0);
        Frame(left: false, []);
        var next = _tw.World.Input.Touches.Select(t => t.Phase).ToList();
        _tw.Steps(2);

        Assert.Equal([TouchPhase.Began], touches);
        Assert.Equal([TouchPhase.Ended], next);
        Assert.True(buttonDown && buttonUp, "the pointer button went down and up in that frame");
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void TwoQuickClicksBetweenTwoPollsAreTwoClicks()
    {
        Frame(left: false, [new(0, true), new(0, false), new(0, true), new(0, false)]);
        // Going by the test above, a click takes a Began and an Ended frame, so two clicks need
        // four; Frame and these steps give five.
        _tw.Steps(4);

        Assert.Equal(2, _clicks);
    }

    public void Dispose() => _tw.Dispose();

    private void Frame(bool left, ButtonChange[] changes)
    {
        _window.Next = (new MouseFrame(OnButton, left, false, false, 0, (float)_tw.World.Time.UnscaledTime), changes);
        _tw.Step();
    }

    /// <summary>Stands in for the window: each poll reports what the test set, then the mouse rests where it is.</summary>
    private sealed class Window : IInputSource
    {
        private readonly MouseReport _report = new();
        private MouseFrame _last;

        public (MouseFrame Now, ButtonChange[] Changes)? Next { get; set; }

        public void Poll(InputFeed feed)
        {
            feed.ScreenSize(1280, 720);
            // The wheel is zeroed so that one turn is not reported at each later poll; a held
            // button stays held.
            var (now, changes) = Next ?? (_last with { Wheel = 0 }, []);
            // Cleared so that the queued changes are delivered once.
            Next = null;
            _last = now;
            _report.Report(feed, now, middle: false, changes);
        }
    }
}

public sealed class GlfwButtonHookTests
{
    [Fact]
    public void TheWindowLibraryShippedWithTheProgramHasTheFunctionsTheHookNeeds()
    {
        string library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

        var symbols = Hornbill.Desktop.Window.HiddenSymbols.ReadSymbols(library, ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"]);

        Assert.NotNull(symbols);
        Assert.Equal(3, symbols.Count);
        // In an ELF symbol table an undefined symbol has the value zero, so a name alone is not
        // enough.
        Assert.All(symbols.Values, value => Assert.NotEqual(0UL, value));
    }
}
