using System.Numerics;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Core;
using Hornbill.Engine.EventSystem;
using Hornbill.Engine.Input;
using Hornbill.Engine.UI;
using static Hornbill.App.Lessons.SheetRules;

namespace Hornbill.App.Lessons;

// Lesson 341, hand placement: a picture of a hand is dragged onto one of several areas; one is right
// (ScriptSlot2D), the others wrong (ScriptSlotCheck); ScriptCheckTrueFalse341 judges, shows the feedback and keeps
// the hand still while its instruction plays. Unlike an answer card, the hand never goes back on its own: released
// outside an area, it stays where it was let go. Each class owns the reset flag that lock mode's close and the
// lesson's intro raise; the activity tests it once a frame, starts over and clears it.

/// <summary>The hand of lesson 341: dragged on the screen, turned by a button, showing one of two pictures.</summary>
public class ScroptHandDrag : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The hand while it is dragged, empty otherwise.</summary>
    public static SceneObject? itemBeingDragged3;
    /// <summary>Whether the hand follows the pointer; the lesson's checker clears it while its sound plays.</summary>
    public static bool canDrag;
    /// <summary>Reset request, raised by lock mode's close and lesson 341's intro.</summary>
    public static bool Reset341;

    /// <summary>The hand's home anchor.</summary>
    public Transform? pos;
    /// <summary>Two alternative pictures of the hand; at most one is shown.</summary>
    public SceneObject? D1, D2;
    public SceneObject? imgtrue, imgfalse, btnclear, btnrotate;
    /// <summary>Whether the hand is turned by <see cref="set"/> degrees.</summary>
    public bool checkrotate;
    /// <summary>The turn angle, in degrees about the screen axis.</summary>
    public int set;
    public SceneObject? SenTimade;

    public override void Start()
    {
        Show(SenTimade, false);
        Reset341 = false;
        checkrotate = false;
        canDrag = true;
        Show(D1, false);
        Show(D2, false);
    }

    public override void Update()
    {
        if (World.Input.GetKeyDown(KeyCode.A)) resetPos();
        if (Reset341) resetPos();
    }

    /// <summary>Event system, frame step 5: a drag began on the hand; the area under the pointer gets the drop.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        itemBeingDragged3 = SceneObject;
        LetPointerThrough(true);
    }

    /// <summary>Event system, frame step 5, each pointer move of the drag: the hand follows unless it is held still.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (canDrag) Transform.Position = new Vector3(eventData.Position, 0f);
    }

    /// <summary>Event system, frame step 5, after the drop: the hand stays where it is.</summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        if (ReferenceEquals(itemBeingDragged3, SceneObject)) itemBeingDragged3 = null;
        LetPointerThrough(false);
    }

    /// <summary>
    /// A hand hidden in the middle of its drag gets no end of the drag: no area may take it any more, and it can
    /// be picked up again when it shows.
    /// </summary>
    public override void OnDisable()
    {
        if (!ReferenceEquals(itemBeingDragged3, SceneObject)) return;
        itemBeingDragged3 = null;
        LetPointerThrough(false);
    }

    /// <summary>Puts the hand back at its anchor, unturned, out of any area, and clears the feedback.</summary>
    public void resetPos()
    {
        Show(SenTimade, false);
        Transform.Rotation = Quaternion.Identity;
        if (pos.IsPresent())
        {
            Transform.Position = pos.Position;
            Transform.SetParent(pos.Parent, keepWorldPose: true);
        }
        Show(imgtrue, false);
        Show(imgfalse, false);
        Show(btnclear, false);
        Show(btnrotate, true);
        canDrag = true;
        checkrotate = false;
        ScriptSlot2D.Check341 = false;
        ScriptSlotCheck.Check341 = false;
        Reset341 = false;
    }

    /// <summary>The rotate button: turns the hand by <see cref="set"/> degrees, or back.</summary>
    public void Rotateobj()
    {
        checkrotate = !checkrotate;
        Transform.EulerAngles = new Vector3(0, 0, checkrotate ? set : 0);
    }

    /// <summary>Shows the first picture; only while the hand may move and is not turned.</summary>
    public void d1()
    {
        if (!canDrag || checkrotate) return;
        Show(D1, true);
        Show(D2, false);
    }

    /// <summary>Shows the second picture; only while the hand may move and is not turned.</summary>
    public void d2()
    {
        if (!canDrag || checkrotate) return;
        Show(D1, false);
        Show(D2, true);
    }

    private void LetPointerThrough(bool through)
    {
        if (GetComponent<CanvasGroup>() is { } group) group.BlocksRaycasts = !through;
    }
}

/// <summary>
/// The right area of lesson 341. It takes the hand when empty (the hand then holds still until the checker frees
/// it); on a lesson screen without the hand it takes the answer card being dragged instead, which the screen's
/// <see cref="Drag2D"/> judges. It shows <see cref="OBJitem"/> whenever it holds its first answer.
/// </summary>
public class ScriptSlot2D : Behaviour, IDropHandler
{
    /// <summary>True from the moment the hand is placed here until the feedback has been shown.</summary>
    public static bool Check341;

    /// <summary>What counts as right here; the first entry is what shows <see cref="OBJitem"/>.</summary>
    public SceneObject?[] Answer = [];
    public SceneObject? OBJitem;

    /// <summary>The area's first child, or none.</summary>
    public SceneObject? item => Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;

    /// <summary>Event system, frame step 5: something dragged was released over the area, before its drag ends.</summary>
    public void OnDrop(PointerEventData eventData)
    {
        if (Transform.ChildCount == 0)
        {
            if (ScroptHandDrag.itemBeingDragged3 is { } hand && hand.IsPresent())
            {
                ScroptHandDrag.canDrag = false;
                hand.Transform.SetParent(Transform, keepWorldPose: true);
                World.Log.Info("yes");
                Check341 = true;
            }
            else if (ScriptDragHandle3.itemBeingDragged3 is { } card && card.IsPresent())
            {
                card.Transform.SetParent(Transform, keepWorldPose: true);
                World.Log.Info("yes");
            }
        }
        if (Answer.Length > 0 && Answer[0] is { } first && ReferenceEquals(item, first)) Show(OBJitem, true);
    }
}

/// <summary>A wrong area of lesson 341: it takes the hand when empty and reports the wrong placement.</summary>
public class ScriptSlotCheck : Behaviour, IDropHandler
{
    /// <summary>True from the moment the hand is placed in a wrong area until the wrong picture hides again.</summary>
    public static bool Check341;

    /// <summary>Kept for the content's wiring; the area judges nothing.</summary>
    public SceneObject?[] Answer = [];

    /// <summary>Event system, frame step 5: the hand was released over the area; an occupied area does nothing.</summary>
    public void OnDrop(PointerEventData eventData)
    {
        if (Transform.ChildCount > 0) return;
        if (ScroptHandDrag.itemBeingDragged3 is not { } hand || !hand.IsPresent()) return;
        hand.Transform.SetParent(Transform, keepWorldPose: true);
        World.Log.Info("yes");
        Check341 = true;
    }
}

/// <summary>
/// Lesson 341's judge: plays the instruction when it starts and on request, holds the hand still while its sound
/// plays, shows the tick, the star and the clear button for a right placement and the cross for 1.5 seconds for a
/// wrong one.
/// </summary>
public class ScriptCheckTrueFalse341 : Behaviour
{
    public const float WrongSeconds = 1.5f;
    public const string StarTrigger = "StarTrue";

    /// <summary>Request to replay the instruction, raised by lock mode's close and lesson 341's intro.</summary>
    public static bool ResetBook341;

    public SceneObject? imgtrue, imgfalse;
    public SceneObject? btnclear, btnrotate;
    public Animator? Anim;
    /// <summary>The instruction, played when the page starts and on every replay request.</summary>
    public AudioClip? OtherSound;
    /// <summary>Shown exactly while the instruction (or any sound of this source) plays.</summary>
    public SceneObject? PlaneStart;
    private AudioSource? Sound;

    public override void Start()
    {
        Show(PlaneStart, true);
        Show(btnclear, false);
        Show(imgtrue, false);
        Show(imgfalse, false);
        Sound = GetComponent<AudioSource>();
        PlayOnce(Sound, OtherSound);
    }

    public override void Update()
    {
        if (ResetBook341) resetSound();
        // runs every frame, so it also frees the hand that a right area held still
        bool speaking = Sound.IsPresent() && Sound.IsPlaying;
        ScroptHandDrag.canDrag = !speaking;
        Show(PlaneStart, speaking);
        if (ScriptSlot2D.Check341)
        {
            ScriptSlotCheck.Check341 = false;
            Show(imgfalse, false);
            Show(imgtrue, true);
            Show(btnclear, true);
            Show(btnrotate, false);
            if (Anim.IsPresent()) Anim.SetTrigger(StarTrigger);
            Invoke(nameof(HidecheckTrue), 0f);
        }
        if (ScriptSlotCheck.Check341)
        {
            Show(imgfalse, true);
            // scheduled every frame the flag holds: the first to run hides the cross and cancels the rest
            Invoke(nameof(hidecheck), WrongSeconds);
        }
    }

    /// <summary>Plays the instruction again from the start.</summary>
    public void resetSound()
    {
        SheetRules.Stop(Sound);
        PlayOnce(Sound, OtherSound);
        ResetBook341 = false;
    }

    /// <summary>Ends the right-placement feedback step (the tick and clear button stay).</summary>
    public void HidecheckTrue() => ScriptSlot2D.Check341 = false;

    /// <summary>Ends the wrong placement: the cross hides; the hand stays in the wrong area and can be moved again.</summary>
    public void hidecheck()
    {
        ScriptSlotCheck.Check341 = false;
        Show(imgfalse, false);
        CancelInvoke(nameof(hidecheck));
    }
}

/// <summary>The check of a lesson screen whose answer cards go into one <see cref="ScriptSlot2D"/> area.</summary>
public class Drag2D : Behaviour
{
    /// <summary>The object carrying the answer area.</summary>
    public SceneObject? Slot2d;
    /// <summary>The screen's cards; the first four are put back by <see cref="resetpoS"/>.</summary>
    public ScriptDragHandle3?[] Drag = [];

    /// <summary>The send button: logs "True" when the area holds its first answer, "False" otherwise.</summary>
    public void SendAnswer4()
    {
        var area = Slot2d.IsPresent() ? Slot2d.GetComponent<ScriptSlot2D>() : null;
        bool right = area.IsPresent() && area.Answer.Length > 0 && area.item is { } held && ReferenceEquals(held, area.Answer[0]);
        World.Log.Info(right ? "True" : "False");
    }

    public void Close() => resetpoS();

    /// <summary>Sends the first four cards home, in order.</summary>
    public void resetpoS()
    {
        for (int i = 0; i < 4; i++)
            if (i < Drag.Length && Drag[i].IsPresent()) Drag[i]!.resetPos();
    }
}
