using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Logging;

namespace Hornbill.App.Lessons;

/// <summary>What judging a sheet came to.</summary>
public enum SheetVerdict
{
    /// <summary>Every judged slot holds one of its accepted cards.</summary>
    Right,
    /// <summary>A judged slot is empty or holds another card.</summary>
    Wrong,
    /// <summary>The sheet lacks a slot or an answer it is judged on: no outcome.</summary>
    Unjudged,
}

/// <summary>The judging rule of the answer sheets and the small chores every lesson activity shares.</summary>
public static class SheetRules
{
    /// <summary>
    /// Takes the slots in order; slot i passes when its item is the very same object as one of the first
    /// <paramref name="accepted"/>[i] entries of its <see cref="AnswerSlot.Answer"/> list, tried in list order.
    /// <paramref name="passed"/> runs after each passing slot. Stops at the first slot that fails; a missing slot,
    /// or an answer list that ends before the item was matched, ends judging without an outcome (logged, so the
    /// author sees which). An empty slot never passes.
    /// </summary>
    public static SheetVerdict Judge(IReadOnlyList<AnswerSlot?>? slots, IReadOnlyList<int> accepted, Log log, string sheet, Action? passed = null)
    {
        for (int i = 0; i < accepted.Count; i++)
        {
            var slot = slots is not null && i < slots.Count ? slots[i] : null;
            if (!slot.IsPresent())
            {
                log.Warning($"{sheet} has no slot {i}; it judges {accepted.Count}");
                return SheetVerdict.Unjudged;
            }
            var item = slot.item;
            bool pass = false;
            for (int k = 0; k < accepted[i] && !pass; k++)
            {
                if (k >= slot.Answer.Length)
                {
                    log.Warning($"{sheet}: slot {i} ('{slot.Name}') names {slot.Answer.Length} answers; it is judged on {accepted[i]}");
                    return SheetVerdict.Unjudged;
                }
                pass = item is not null && ReferenceEquals(item, slot.Answer[k]);
            }
            if (!pass) return SheetVerdict.Wrong;
            passed?.Invoke();
        }
        return SheetVerdict.Right;
    }

    /// <summary>Shows or hides an object; an unassigned one is skipped.</summary>
    public static void Show(SceneObject? obj, bool shown)
    {
        if (obj.IsPresent()) obj.SetActive(shown);
    }

    /// <summary>Shows or hides every object of a list.</summary>
    public static void ShowAll(SceneObject?[]? objects, bool shown)
    {
        if (objects is null) return;
        foreach (var obj in objects) Show(obj, shown);
    }

    /// <summary>Sends every card home, in array order.</summary>
    public static void CardsHome(AnswerCard?[]? cards)
    {
        if (cards is null) return;
        foreach (var card in cards)
            if (card.IsPresent()) card.resetPos();
    }

    /// <summary>Plays a clip once on a source; either may be missing.</summary>
    public static void PlayOnce(AudioSource? source, AudioClip? clip)
    {
        if (source.IsPresent() && clip is not null) source.PlayOneShot(clip);
    }

    /// <summary>Stops a source that may be missing.</summary>
    public static void Stop(AudioSource? source)
    {
        if (source.IsPresent()) source.Stop();
    }
}
