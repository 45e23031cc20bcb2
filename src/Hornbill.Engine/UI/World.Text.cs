using Hornbill.Engine.UI;

namespace Hornbill.Engine.Runtime;

public sealed partial class World
{
    /// <summary>Measures text as the renderer draws it: the desktop's measurer when it set one, fixed metrics otherwise.</summary>
    public ITextMeasurer TextMeasurer => GetService<ITextMeasurer>() ?? GetOrAddService(static _ => new HeadlessTextMeasurer());
}
