namespace Hornbill.Engine.Animation;

/// <summary>
/// Where an animator is: its state's name, the clip length in seconds and the normalised time (passes played:
/// 0 at the start, 1 at the end of the first pass, growing past 1 while a looping clip repeats or a clip holds its end).
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}
