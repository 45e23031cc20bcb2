/*
 * Supplies the components, tree and type registration that the serialization tests share.
 * SerialTypes.Ensure must run before scene text names these components, and the test classes call
 * it from their constructors. SerialTrees.Make builds a source tree in which SerialProbe holds the
 * values and references, SerialLink receives the bound calls and SerialRect stands in as a custom
 * transform. Awake on the probe and the link writes to the world's HookNotes, which lets a test
 * see the order of the hooks and the state they found.
 */
using System.Numerics;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Bundles;
using Hornbill.Engine.Core;
using Hornbill.Engine.Events;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Serialization;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Serialization;

/// <summary>
/// Flags skips to 4, so its position, 2, differs from its value, and confusing the two would give
/// an undefined mode.
/// </summary>
public enum SerialMode { Idle, Spinning, Flags = 4 }

/// <summary>A plain record held in a list field.</summary>
public sealed class SerialEntry
{
    public string contentName = "";
    public string[] vdo = [];
    public int count;
}

/// <summary>Notes creation hooks per world, so a test sees which behaviours were awoken and in what state.</summary>
public sealed class HookNotes
{
    public List<string> Lines { get; } = [];
}

/// <summary>A behaviour with one public field of every kind the format holds.</summary>
public class SerialProbe : Behaviour
{
    /// <summary>
    /// Field names are the JSON keys and also appear in expected error messages, so renaming one
    /// breaks test text that the compiler does not check.
    /// </summary>
    public int count;
    public long big;
    public byte small;
    public float speed;
    public double precise;
    public string? label;
    public bool flag;
    public SerialMode mode;
    public Vector2 size;
    public Vector3 offset;
    public Vector4 weights;
    /// <summary>
    /// The default Quaternion is all zeros, which is not a rotation, so an untouched probe needs
    /// the identity set here.
    /// </summary>
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public Rect area;
    public int[] numbers = [];
    public List<string> words = [];
    public List<SerialEntry> entries = [];
    public SceneObject? target;
    public SerialLink? link;
    public Transform? anchor;
    public Texture2D? texture;
    public TextAsset? notes;
    public BindableEvent onTap = new();
    public BindableEvent<float> onValue = new();
    /// <summary>
    /// Public, so that only the attribute keeps it out of the format; reading it is refused by
    /// name.
    /// </summary>
    [NonSerialized] public int scratch;
    private int _hidden;
    public int Hidden => _hidden;

    /// <summary>
    /// Records count and link as they stand when the hook runs, which shows whether the fields were
    /// filled before it. The service is made on first use, so a world without HookNotes has awoken
    /// no probe or link.
    /// </summary>
    public override void Awake() =>
        World.GetOrAddService(_ => new HookNotes()).Lines.Add($"Awake {Name} count={count} link={(link is null ? "none" : link.Name)}");

    private void Secret() => _hidden++;
    internal void Internal() => _hidden++;
}

/// <summary>A target for references and bound calls.</summary>
public sealed class SerialLink : Behaviour
{
    public int hits;
    public float lastValue;
    public string lastText = "";
    public SerialMode lastMode;
    public SceneObject? lastObject;

    /// <summary>
    /// Each method takes a different kind of argument (none, whole number, float, string, enum,
    /// object) and leaves a trace in a field, so a test can tell which call arrived and with what.
    /// </summary>
    public void Hit() => hits++;
    public void Add(int n) => hits += n;
    public void SetValue(float v) => lastValue = v;
    public void Named(string text) => lastText = text;
    public void Choose(SerialMode m) => lastMode = m;
    public void Point(SceneObject o) => lastObject = o;

    public override void Awake() => World.GetOrAddService(_ => new HookNotes()).Lines.Add($"Awake {Name} link");
}

/// <summary>A transform kind with settable properties and a field, as a rect transform has.</summary>
public sealed class SerialRect : Transform
{
    private Vector2 _size = new(100, 100);

    /// <summary>
    /// A plain field among properties, so the format has to handle both kinds of member on a
    /// transform.
    /// </summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchorMin { get; set; }
    public Vector2 AnchorMax { get; set; } = Vector2.One;
    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta
    {
        get => _size;
        // Zero is allowed; a negative or NaN part fails the comparison and throws before the
        // assignment, so the old size stays. The half-way build failure depends on this: [-1, 5]
        // is well-formed JSON that only the setter rejects.
        set => _size = value.X >= 0 && value.Y >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "sizes are not negative");
    }

    public float Width => _size.X;
}

/// <summary>Registers the test assembly's components with the format once.</summary>
public static class SerialTypes
{
    /// <summary>
    /// The runtime runs a static constructor once, on first use of the type, so however many test
    /// classes call Ensure, the assembly is registered a single time.
    /// </summary>
    static SerialTypes() => ComponentTypes.Register(typeof(SerialTypes).Assembly);
    /// <summary>
    /// Empty on purpose: the call itself is what triggers the static constructor.
    /// </summary>
    public static void Ensure() { }
}

/// <summary>Object trees that use every value kind of the format.</summary>
public static class SerialTrees
{
    /// <summary>A root with a rect-transform child, two same-named children and a probe that uses every value kind.</summary>
    public static SceneObject Make(TestWorld t, Texture2D? texture, TextAsset? notes)
    {
        var root = t.Create("Cell");
        root.Layer = 8;
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalEulerAngles = new Vector3(10, 90, 30);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var panel = t.Create("Panel", root);
        var rect = panel.AddComponent<SerialRect>();
        rect.AnchorMin = new Vector2(0.25f, 0);
        // AnchorMax is left unset so that the round trip also covers a default value.
        rect.SizeDelta = new Vector2(320, 48);
        rect.Pivot = new Vector2(0, 1);
        // The equal names make a bare path ambiguous, so references to slotB need more than its
        // name.
        var slotA = t.Create("Slot", root);
        var slotB = t.Create("Slot", root);
        slotB.SetActive(false);
        var linkA = slotA.AddComponent<SerialLink>();
        var linkB = slotB.AddComponent<SerialLink>();
        linkB.Enabled = false;
        // A second link on the same object, so the probe's reference must also tell which
        // component of that type is meant.
        var secondLink = slotB.AddComponent<SerialLink>();

        var probe = root.AddComponent<SerialProbe>();
        probe.count = -7;
        probe.big = long.MaxValue;
        // 200 lies above 127, so it would not survive being handled as a signed byte.
        probe.small = 200;
        probe.speed = 2.5f;
        probe.precise = Math.PI;
        // Mixes non-ASCII letters with quotes to test encoding and escaping together.
        probe.label = "ไก่ \"quoted\"";
        probe.flag = true;
        probe.mode = SerialMode.Spinning;
        probe.size = new Vector2(1.5f, -2);
        probe.offset = new Vector3(0.1f, 0.2f, 0.3f);
        probe.weights = new Vector4(1, 2, 3, 4);
        probe.turn = Euler.ToQuaternion(0, 45, 0);
        // These parts do not fit whole bytes (0.5 is 127.5 of 255), so writing the colour in hex
        // form would lose precision.
        probe.tint = new Color(1, 0.5f, 0.25f, 0.3333f);
        probe.area = new Rect(1, 2, 30, 40);
        probe.numbers = [3, 1, 4];
        probe.words = ["a", "b"];
        probe.entries = [new SerialEntry { contentName = "Heart", vdo = ["beat.mp4"], count = 2 }];
        probe.target = slotB;
        probe.link = secondLink;
        probe.anchor = panel.Transform;
        probe.texture = texture;
        probe.notes = notes;
        // Set to something other than the default, so that a copy holding 0 proves the field was
        // skipped.
        probe.scratch = 99;
        probe.onTap.Persistent.Add(new PersistentCall(linkA, nameof(SerialLink.Hit)));
        probe.onTap.Persistent.Add(new PersistentCall(secondLink, nameof(SerialLink.Add), 5));
        probe.onTap.Persistent.Add(new PersistentCall(linkA, nameof(SerialLink.Choose), SerialMode.Flags));
        probe.onTap.Persistent.Add(new PersistentCall(linkA, nameof(SerialLink.Point), slotB));
        // This call forwards the value given to Invoke, while the next one ignores it and passes
        // its own stored text.
        probe.onValue.Persistent.Add(new PersistentCall(linkA, nameof(SerialLink.SetValue), useEventValue: true));
        probe.onValue.Persistent.Add(new PersistentCall(linkB, nameof(SerialLink.Named), "fixed"));
        return root;
    }
}
