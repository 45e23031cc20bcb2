using Hornbill.Engine.Bundles;
using Hornbill.Engine.Core;

namespace Hornbill.Engine.Runtime;

public sealed partial class World
{
    /// <summary>Makes the objects of a bundle's template; see <see cref="ContentTemplate.Instantiate"/>.</summary>
    public SceneObject Instantiate(ContentTemplate template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template.Instantiate(this, parent);
    }
}
