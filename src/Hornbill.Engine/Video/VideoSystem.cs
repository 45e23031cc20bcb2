using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.Video;

/// <summary>
/// Moves every <see cref="VideoPlayer"/> that has been prepared (or is preparing) on by the frame's unscaled delta
/// at frame step 2 (<see cref="FramePhase.Input"/>), the same point where audio sources advance, so a video and
/// a sound started in the same frame stay together.
/// </summary>
public sealed class VideoSystem : IFrameSystem
{
    private readonly List<VideoPlayer> _players = [];

    public IReadOnlyList<VideoPlayer> Players => _players;

    internal void Add(VideoPlayer player)
    {
        if (!_players.Contains(player)) _players.Add(player);
    }

    public void RunFrame(World world)
    {
        double dt = world.Time.UnscaledDeltaTime;
        _players.RemoveAll(static p => p.IsDestroyed);
        // event handlers may prepare other players; walk the players present at the start
        int count = _players.Count;
        for (int i = 0; i < count && i < _players.Count; i++) _players[i].Tick(dt);
    }
}
