namespace Hornbill.Tracking.Sources;

/// <summary>A webcam that opened and gave a frame when the cameras were listed.</summary>
public sealed record FoundCamera(int Index, string Name, int Width, int Height)
{
    /// <summary>The camera:source setting that opens it.</summary>
    public string Setting => "webcam:" + Index;

    public override string ToString() => $"{Setting}  {Name} ({Width}×{Height})";
}

/// <summary>
/// Lists the webcams that open, by trying each device number in turn. On Linux a number without a /dev/video node is
/// skipped at once, so a machine without cameras is listed in no time; a device that opens but does not answer is
/// given up after <see cref="DeviceTimeout"/> (its attempt is left to finish on its own thread), so one stuck camera
/// cannot hang the list.
/// </summary>
public sealed class CameraList
{
    public const string NoneFoundLine = "no camera found";

    /// <summary>Device numbers tried: 0 to this, less one.</summary>
    public const int DevicesTried = 10;

    private readonly Func<int, bool> _present;
    private readonly Func<int, FoundCamera?> _open;

    /// <summary>The webcams of this machine, through OpenCV.</summary>
    public CameraList() : this(DeviceNodeExists, OpenDevice) { }

    /// <param name="present">Whether device <c>N</c> may exist at all (cheap; no device is opened).</param>
    /// <param name="open">Opens device <c>N</c> and reads a frame; null when it does not open or gives no frame.</param>
    public CameraList(Func<int, bool> present, Func<int, FoundCamera?> open)
    {
        _present = present ?? throw new ArgumentNullException(nameof(present));
        _open = open ?? throw new ArgumentNullException(nameof(open));
    }

    public TimeSpan DeviceTimeout { get; init; } = TimeSpan.FromSeconds(4);

    /// <summary>Every device that opened, in device order; <paramref name="onSkipped"/> hears of a device that did not answer in time.</summary>
    public IReadOnlyList<FoundCamera> Probe(Action<string>? onSkipped = null)
    {
        var found = new List<FoundCamera>();
        for (int index = 0; index < DevicesTried; index++)
        {
            if (!_present(index)) continue;
            var (camera, answered) = Open(index);
            if (camera is not null) found.Add(camera);
            else if (!answered) onSkipped?.Invoke($"webcam:{index} did not answer within {DeviceTimeout.TotalSeconds:0.#} s; skipped");
        }
        return found;
    }

    /// <summary>Opens one device on a thread of its own (a busy thread pool must not count against its time), given up after <see cref="DeviceTimeout"/>.</summary>
    private (FoundCamera? Camera, bool Answered) Open(int index)
    {
        FoundCamera? result = null;
        using var done = new ManualResetEventSlim();
        // the thread is left to finish on its own when the device hangs: it holds nothing the list needs
        var thread = new Thread(() =>
        {
            try { result = _open(index); }
            catch (Exception e) when (e is OpenCvSharp.OpenCVException or IOException or InvalidOperationException) { }
            finally { try { done.Set(); } catch (ObjectDisposedException) { } }
        }) { IsBackground = true, Name = "Hornbill camera probe " + index };
        thread.Start();
        return done.Wait(DeviceTimeout) ? (result, true) : (null, false);
    }

    /// <summary>The list as printed: one line a camera, or <see cref="NoneFoundLine"/>.</summary>
    public static IReadOnlyList<string> Describe(IReadOnlyList<FoundCamera> cameras) =>
        cameras.Count == 0 ? [NoneFoundLine] : [.. cameras.Select(c => c.ToString())];

    private static bool DeviceNodeExists(int index) => !OperatingSystem.IsLinux() || File.Exists($"/dev/video{index}");

    private static FoundCamera? OpenDevice(int index)
    {
        using var source = WebcamSource.TryOpen(index);
        if (source is null) return null;
        return new FoundCamera(index, DeviceName(index), source.Intrinsics.Width, source.Intrinsics.Height);
    }

    /// <summary>The name the driver gives the device (Linux), else "webcam N".</summary>
    private static string DeviceName(int index)
    {
        string file = $"/sys/class/video4linux/video{index}/name";
        try
        {
            if (File.Exists(file) && File.ReadAllText(file).Trim() is { Length: > 0 } name) return name;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return "webcam " + index;
    }
}
