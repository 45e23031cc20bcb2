using System.Collections;

namespace Hornbill.App.AR;

// The first sighting's load: open the page's content bundle, instantiate its template under the page anchor,
// point its videos at the downloaded files.
public partial class ObjectManagerVDO
{
    /// <summary>Step routine that loads the bundle at <paramref name="_url"/> (always <see cref="localFile"/>).</summary>
    public IEnumerator LoadContentFromFile(string _url)
    {
        World.Log.Error("Content bundles cannot be opened yet: " + _url);
        yield break;
    }
}
