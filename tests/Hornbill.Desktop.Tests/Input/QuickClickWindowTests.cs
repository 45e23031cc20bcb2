/*
 * Opens a desktop host on a scene whose button fills the window, moves the X pointer to the middle
 * with xdotool, clicks, and counts the button's callbacks. The frames are pumped by hand through
 * Frames, so that the tool can act between them. The scene has to be registered before
 * OpenFirstScene, and frames must follow each tool call for the window to take in its events.
 */
using System.Diagnostics;
using System.Numerics;
using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Tests.Capture;
using Hornbill.Desktop.Tests.Support;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;
using Raylib_cs;

namespace Hornbill.Desktop.Tests.Input;

/// <summary>
/// The real window under Xvfb, clicked through the X server by xdotool, whose press and release arrive together:
/// the button must see one click.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class QuickClickWindowTests
{
    private const int Width = 320, Height = 200;

    [Fact]
    public void AClickWhosePressAndReleaseArriveTogetherClicksTheButtonOnce()
    {
        using var folder = new TempFolder();
        var settings = new DesktopSettings
        {
            Scene = "Clickable",
            DataFolder = folder.File("data"),
            WindowWidth = Width,
            WindowHeight = Height,
            RegistrationService = "http://127.0.0.1:9",
            ViewCounterService = "http://127.0.0.1:9",
            ContentServer = "http://127.0.0.1:9",
        };
        using var host = DesktopHost.Create(settings);
        int clicks = 0;
        host.World.Scenes.Add("Clickable", world => Build(world, () => clicks++));
        host.OpenFirstScene();
        Frames(host, 5);

        // xdotool takes screen coordinates, so the window's position is added: a window at (50,
        // 40) is clicked at (210, 140).
        var at = Raylib.GetWindowPosition() + new Vector2(Width / 2f, Height / 2f);
        Xdotool($"mousemove {(int)at.X} {(int)at.Y}");
        // The pointer's new place is taken in before the click arrives.
        Frames(host, 3);
        Xdotool("click 1");
        Frames(host, 6);

        Assert.Equal(1, clicks);
    }

    private static void Frames(DesktopHost host, int count)
    {
        for (int i = 0; i < count; i++)
        {
            host.Window.BeginFrame();
            // The world advances by a fixed 1/60 s whatever the real time; the sleep only paces
            // the loop.
            host.World.Step(1f / 60f);
            host.Window.EndFrame();
            Thread.Sleep(5);
        }
    }

    private static void Xdotool(string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo("xdotool", arguments) { UseShellExecute = false, RedirectStandardError = true })!;
        // Read before waiting, since a child blocked on a full error pipe would not exit.
        string errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(10_000) && process.ExitCode == 0, $"xdotool {arguments}: {errors}");
    }

    private static void Build(World world, Action clicked)
    {
        new SceneObject(world, "Camera").AddComponent<Camera>().IsMain = true;
        var canvas = new SceneObject(world, "Canvas");
        canvas.AddComponent<Canvas>();
        var target = new SceneObject(world, "Target", canvas.Transform);
        var image = target.AddComponent<Hornbill.Engine.UI.Image>();
        // Anchors from zero to one with no extra size stretch the image over the whole canvas.
        image.RectTransform.AnchorMin = Vector2.Zero;
        image.RectTransform.AnchorMax = Vector2.One;
        image.RectTransform.SizeDelta = Vector2.Zero;
        target.AddComponent<Button>().OnClick.AddListener(clicked);
    }
}
