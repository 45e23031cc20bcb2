using Hornbill.Engine.Video;

namespace Hornbill.Engine.Runtime;

public sealed partial class World
{
    /// <summary>The video system: moves video players on at frame step 2. Decoders come from the <see cref="IVideoDecoderFactory"/> service.</summary>
    public VideoSystem Video => GetService<VideoSystem>() ?? AddSystem(FramePhase.Input, new VideoSystem());
}
