using System.Numerics;
using Hornbill.App.Media;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Video;
using Hornbill.Testing;

namespace Hornbill.App.Tests.Media;

/// <summary>
/// Pieces of a media content: a short video file, an animator that lifts a child "Arm" by one unit per second,
/// and a separate sound clip.
/// </summary>
public static class MediaContent
{
    public const int VideoFrames = 30;

    /// <summary>Writes a 3-second, 10-frame-per-second video and returns its path.</summary>
    public static string WriteVideo(string folder, string name = "lesson.hbfs")
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name);
        using var file = File.Create(path);
        FrameSequence.Write(file, 10, Enumerable.Range(0, VideoFrames).Select(_ => new Texture2D(4, 4)));
        return path;
    }

    public static AnimatorController LiftController() =>
        AnimatorController.FromClips("lift", [new AnimationClip("lift",
            [new ClipCurve("Arm", AnimatedProperty.LocalPosition, [new Keyframe(0f, Vector4.Zero), new Keyframe(1f, new Vector4(0f, 1f, 0f, 0f))])],
            length: 1f, loop: true)]);

    public static AudioClip Track(string name = "track") => AudioClip.Create(name, new float[44100 * 4], 1, 44100);

    /// <summary>A content root "Model" carrying an <see cref="InteractiveModel"/>; pieces left out stay empty.</summary>
    public static InteractiveModel Build(TestWorld t, string? videoPath = null, bool animated = false, bool splitSound = false, SceneObject? parent = null) =>
        Build<InteractiveModel>(t, videoPath, animated, splitSound, parent);

    /// <summary>A content root "Model" carrying a controller of type <typeparamref name="TModel"/>; pieces left out stay empty.</summary>
    public static TModel Build<TModel>(TestWorld t, string? videoPath = null, bool animated = false, bool splitSound = false, SceneObject? parent = null, Action<TModel>? setUp = null)
        where TModel : SingleVideoController, new()
    {
        var root = t.Create("Model", parent);
        var arm = t.Create("Arm", root);
        TModel model;
        using (t.World.BeginBuild())
        {
            model = root.AddComponent<TModel>();
            if (animated)
            {
                model._anim = root.AddComponent<Animator>();
                model._anim.Controller = LiftController();
                model._anim.Enabled = false;
            }
            if (videoPath is not null)
            {
                model.media = t.Create("Screen", root).AddComponent<VideoPlayer>();
                model.media.Url = videoPath;
            }
            if (splitSound)
            {
                model.isSplitSound = true;
                model.mediaSound = Track();
                model.audioSource = t.Create("Sound", root).AddComponent<AudioSource>();
            }
            setUp?.Invoke(model);
        }
        _ = arm;
        return model;
    }

    public static Transform Arm(this SingleVideoController model) => model.Transform.Find("Arm")!;
}
