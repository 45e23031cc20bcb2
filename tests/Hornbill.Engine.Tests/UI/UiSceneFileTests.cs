/*
 * Checks that a UI tree written to scene JSON can be destroyed, built again and still behave as
 * before. The test sets up a scaled canvas with a button, a toggle and an input field, binds two
 * of them to a Counter, and writes both roots. It then compares the rebuilt settings and taps the
 * rebuilt widgets. The taps count only if the saved calls now point at the rebuilt Counter,
 * because the first one is gone by then.
 */
using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Events;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Serialization;
using Hornbill.Engine.UI;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.UI;

/// <summary>A UI written to a scene file and built again works like the original.</summary>
public sealed class UiSceneFileTests : IDisposable
{
    private readonly TestWorld _tw = new();

    /// <summary>
    /// Registers this assembly's component types so that the reader can turn the saved Counter back
    /// into an object.
    /// </summary>
    public UiSceneFileTests() => ComponentTypes.Register(typeof(Counter).Assembly);

    [Fact]
    public void Widgets_read_back_with_their_settings_and_bound_events()
    {
        var canvas = _tw.Canvas("Sheet");
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(640, 360);
        var counter = _tw.Add<Counter>("Counter");
        var send = _tw.Image(canvas, "Send", new Vector2(320, 60), new Vector2(120, 40));
        send.Color = Color.Green;
        send.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var button = send.SceneObject.AddComponent<Button>();
        button.OnClick.Persistent.Add(new PersistentCall(counter, nameof(Counter.Hit)));
        var box = _tw.Image(canvas, "Info", new Vector2(100, 60), new Vector2(40, 40));
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.IsOn = true;
        // Added after IsOn is set, so the setup itself cannot raise Hits above 0 before the scene
        // is written.
        toggle.OnValueChanged.Persistent.Add(new PersistentCall(counter, nameof(Counter.Hit)));
        var name = _tw.Image(canvas, "Name", new Vector2(320, 200), new Vector2(200, 40));
        var field = name.SceneObject.AddComponent<InputField>();
        field.CharacterLimit = 12;
        field.ContentType = ContentType.Name;
        field.Text = "Somchai";
        // Both roots go into one file because the bound calls cross from the canvas to the
        // counter. Their order here fixes roots[0] and roots[1] below.
        string json = SceneWriter.Write([canvas.SceneObject, counter.SceneObject]);
        _tw.World.Destroy(canvas.SceneObject);
        _tw.World.Destroy(counter.SceneObject);
        _tw.Step();

        var roots = SceneBuilder.Build(_tw.World, SceneReader.Read(json, "sheet.json"));
        _tw.Step();
        var builtCounter = roots[1].GetComponent<Counter>()!;
        var builtSend = roots[0].Transform.Find("Send")!.SceneObject;
        var builtField = roots[0].Transform.Find("Name")!.SceneObject.GetComponent<InputField>()!;
        var builtToggle = roots[0].Transform.Find("Info")!.SceneObject.GetComponent<Toggle>()!;

        // Restoring IsOn as true must not run the bound Hit, or this would be 1.
        Assert.Equal(0, builtCounter.Hits);
        Assert.True(builtToggle.IsOn);
        Assert.Equal(("Somchai", 12, ContentType.Name), (builtField.Text, builtField.CharacterLimit, builtField.ContentType));
        Assert.Equal(0.5f, builtSend.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(Color.Green, builtSend.GetComponent<Image>()!.Color);
        // The 1280 × 720 screen over the 640 × 360 reference gives 2 on both axes.
        Assert.Equal(2f, roots[0].GetComponent<Canvas>()!.ScaleFactor);

        _tw.Tap(builtSend.GetComponent<Image>()!);
        _tw.Tap(builtToggle);

        // One hit from the button and one from the toggle, whose tap also flips it off.
        Assert.Equal(2, builtCounter.Hits);
        Assert.False(builtToggle.IsOn);
    }

    public sealed class Counter : Behaviour
    {
        public int Hits;

        public void Hit() => Hits++;
    }

    public void Dispose() => _tw.Dispose();
}
