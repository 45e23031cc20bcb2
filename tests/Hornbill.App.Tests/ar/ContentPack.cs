using System.Buffers.Binary;
using System.Text;
using Hornbill.App.App;
using Hornbill.App.Media;
using Hornbill.App.Tests.Media;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Bundles;
using Hornbill.Engine.Core;
using Hornbill.Engine.Video;
using Hornbill.Testing;

namespace Hornbill.App.Tests.AR;

/// <summary>
/// A downloaded content pack in a test's folder, laid out as the pack screen writes it:
/// AR_LocalPath/NAME/NAME_Android.pack3d and AR_LocalPath/NAME/VDO/clip.hbfs. The bundle's template is a root
/// with an <see cref="InteractiveModel"/>, an animator lifting "Arm", a video player on "Screen" whose authored url
/// is a server path, and a separate sound on "Sound".
/// </summary>
public static class ContentPack
{
    public const string AuthoredVideoUrl = "https://packs.example/volume/bio/VDO/clip.hbfs";

    public const string ControllerJson = """
        { "name": "lift", "parameters": [ { "name": "State", "type": "int" }, { "name": "ChangeState", "type": "trigger" } ],
          "clips": [ { "name": "Lift", "length": 1, "loop": true, "curves": [ { "path": "Arm", "property": "localPosition",
                       "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [0, 1, 0] } ] } ] } ],
          "states": [ { "name": "Lift", "clip": "Lift" } ] }
        """;

    /// <summary>Makes the pack folder, points <see cref="SceneManager.AR_LocalPath"/> at it, and writes one content.</summary>
    public static string Write(TestWorld t, string assetName, bool withController = true, bool withVideoFile = true, int paddingBytes = 0)
    {
        AppComponents.Register();
        string pack = Path.Combine(t.Root, "packs", "bio");
        SceneManager.AR_LocalPath = pack;
        string folder = Path.Combine(pack, assetName);
        Directory.CreateDirectory(folder);
        if (withVideoFile) MediaContent.WriteVideo(Path.Combine(folder, "VDO"), "clip.hbfs");

        var controller = AnimatorControllerReader.Read(Encoding.UTF8.GetBytes(ControllerJson), "anim/lift.controller");
        byte[] wav = Wav(seconds: 4);
        var sound = WavDecoder.Decode(wav, "audio/track.wav");

        var root = t.Create(assetName);
        root.SetActive(false);
        var model = withController ? root.AddComponent<InteractiveModel>() : new InteractiveModel();
        t.Create("Arm", root);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        animator.Enabled = false;
        var video = t.Create("Screen", root).AddComponent<VideoPlayer>();
        video.Url = AuthoredVideoUrl;
        var source = t.Create("Sound", root).AddComponent<AudioSource>();
        model._anim = animator;
        model.media = video;
        model.audioSource = source;
        model.isSplitSound = true;
        model.mediaSound = sound;
        model.isControlWithUI = true;
        root.SetActive(true);

        var writer = new ContentBundleWriter();
        // an unreferenced, incompressible entry makes the file take a while to open
        if (paddingBytes > 0) writer.AddAsset("padding.zip", RandomBytes(paddingBytes));
        writer
            .AddAsset("anim/lift.controller", Encoding.UTF8.GetBytes(ControllerJson), asset: controller)
            .AddAsset("audio/track.wav", wav, asset: sound)
            .AddTemplate(assetName, root)
            .Save(Path.Combine(folder, assetName + "_Android.pack3d"));
        t.World.Destroy(root);
        t.Step();
        return folder;
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    /// <summary>A mono 16-bit PCM WAVE file of silence.</summary>
    public static byte[] Wav(float seconds, int rate = 8000)
    {
        int samples = (int)(seconds * rate);
        var bytes = new byte[44 + samples * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + samples * 2);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples * 2);
        return bytes;
    }
}
