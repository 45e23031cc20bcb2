using System.Numerics;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Bundles;
using Hornbill.Engine.Core;
using Hornbill.Engine.Events;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Serialization;

namespace Hornbill.Engine.Tests.Serialization;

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
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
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
    [NonSerialized] public int scratch;
    private int _hidden;
    public int Hidden => _hidden;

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

    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchorMin { get; set; }
    public Vector2 AnchorMax { get; set; } = Vector2.One;
    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta
    {
        get => _size;
        set => _size = value.X >= 0 && value.Y >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "sizes are not negative");
    }

    public float Width => _size.X;
}

/// <summary>Registers the test assembly's components with the format once.</summary>
public static class SerialTypes
{
    static SerialTypes() => ComponentTypes.Register(typeof(SerialTypes).Assembly);
    public static void Ensure() { }
}
