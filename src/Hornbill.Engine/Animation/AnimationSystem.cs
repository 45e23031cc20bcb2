using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.Animation;

/// <summary>The animators of a world, stepped at frame step 10 (<see cref="FramePhase.Animation"/>) in creation order.</summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly List<Animator> _animators = [];
    private Animator[] _scratch = [];

    public IReadOnlyList<Animator> Animators => _animators;

    public void RunFrame(World world)
    {
        // events may add or destroy animators, so walk a copy of the list as it was
        int count = _animators.Count;
        if (_scratch.Length < count) _scratch = new Animator[Math.Max(count, _scratch.Length * 2)];
        _animators.CopyTo(_scratch);
        float dt = world.Time.DeltaTime;
        for (int i = 0; i < count; i++)
        {
            var a = _scratch[i];
            _scratch[i] = null!;
            if (!a.IsActiveAndEnabled) continue;
            try { a.Step(dt); }
            catch (Exception e) { world.ReportException(e, a, "animation step"); }
        }
    }

    internal void Add(Animator animator) => _animators.Add(animator);
    internal void Remove(Animator animator) => _animators.Remove(animator);
}
