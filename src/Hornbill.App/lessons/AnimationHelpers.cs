using System.Numerics;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.UI;
using static Hornbill.App.Lessons.SheetRules;

namespace Hornbill.App.Lessons;

// Small helpers that lesson contents combine with the lesson controllers: a replay and a narration for one
// animated model, a two-finger move, a button that stops lesson 312's animation, and an overlay that shows what a
// second camera sees. Their public operations are bound to the content's buttons and animation events.

/// <summary>Lesson 323's replay: the animation restarts silent; its narration is a separate operation.</summary>
public class ScriptAnim323 : Behaviour
{
    public AudioClip? OtherClip;
    private AudioSource? Sound;
    private Animator? Anim;

    public override void Start()
    {
        Sound = GetComponent<AudioSource>();
        Anim = GetComponent<Animator>();
    }

    public void replayanim()
    {
        SheetRules.Stop(Sound);
        if (Anim.IsPresent()) Anim.SetTrigger("replay");
    }

    public void playSound()
    {
        SheetRules.Stop(Sound);
        PlayOnce(Sound, OtherClip);
    }
}

/// <summary>Lesson 351's replay: the narration plays at first start and restarts from its beginning with every replay.</summary>
public class ScriptReplay351 : Behaviour
{
    private Animator? Anim;
    public AudioClip? OtherClip;
    private AudioSource? Sound;

    public override void Start()
    {
        Anim = GetComponent<Animator>();
        Sound = GetComponent<AudioSource>();
        PlayOnce(Sound, OtherClip);
    }

    public void Replay()
    {
        SheetRules.Stop(Sound);
        if (Anim.IsPresent()) Anim.SetTrigger("replay");
        PlayOnce(Sound, OtherClip);
    }
}

/// <summary>
/// Moves its object with two fingers: exactly two touches, the second one moving, and the object follows the
/// first finger's movement along its own axes. One finger alone, or three, never moves it.
/// </summary>
public class ScriptMoveAnim : Behaviour
{
    /// <summary>World units per pixel of the first finger's movement.</summary>
    public float moveFactor = 0.01f;

    // the second touch as last read
    private Touch touch;

    public override void Update()
    {
        var input = World.Input;
        if (input.TouchCount != 2) return;
        touch = input.GetTouch(1);
        if (touch.Phase != TouchPhase.Moved) return;
        var first = input.GetTouch(0).DeltaPosition;
        Transform.Translate(new Vector3(first.X * moveFactor, first.Y * moveFactor, 0f), Space.Self);
    }
}

/// <summary>A button relay of lesson 312: stops the lesson's animation, so the play-pause button replays it next.</summary>
public class ScriptChangeButtonAnim : Behaviour
{
    public ScriptControllerP312? ChangeButton;

    public void ChangeBtn()
    {
        if (ChangeButton.IsPresent()) ChangeButton.StopAnim();
    }
}

/// <summary>
/// Shows what a second camera sees on top of the screen: at first start the camera draws into a render texture of
/// the screen's size (made once: it is not resized when the window changes later), which the overlay image shows.
/// </summary>
public abstract class CameraShapeOverlay : Behaviour
{
    public const int DepthBits = 24;

    public Camera? ShpaeCamera;
    public RawImage? overlayImage;

    /// <summary>The render texture made at first start.</summary>
    public RenderTexture? Target { get; private set; }

    public override void Start()
    {
        var screen = World.Screen;
        Target = new RenderTexture(screen.Width, screen.Height, DepthBits) { Name = SceneObject.Name + " shape" };
        if (ShpaeCamera.IsPresent()) ShpaeCamera.TargetTexture = Target;
        if (overlayImage.IsPresent()) overlayImage.Texture = ShpaeCamera.IsPresent() ? ShpaeCamera.TargetTexture?.Texture : null;
    }

    public override void OnDestroy()
    {
        if (Target is { } target && target.IsPresent()) target.Destroy();
    }
}

/// <summary>The second-camera overlay of the shape lessons.</summary>
public class ScripCamShowShape : CameraShapeOverlay { }

/// <summary>The same overlay under its other name.</summary>
public class ScriptCameraShowShape : CameraShapeOverlay { }
