using System.Collections;
using Hornbill.Engine.Core;
using Hornbill.Engine.Web;

namespace Hornbill.App.Services;

/// <summary>
/// The view counters' two request routines. Each sends its request on behalf of <c>owner</c> (destroying the
/// owner aborts it), waits until it is done and hands the finished request to the callback, failed or not:
/// a transport failure reads as an empty body.
/// </summary>
public static class conServ
{
    /// <summary>A form POST of every entry of <paramref name="post"/>, in its order, to <paramref name="url"/>.</summary>
    public static IEnumerator POST(Behaviour owner, string url, IEnumerable<KeyValuePair<string, string>> post, Action<WebRequest> callback)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(post);
        ArgumentNullException.ThrowIfNull(callback);
        var request = WebRequest.Post(url, post).Send(owner);
        yield return request;
        callback(request);
    }

    /// <summary>A plain GET of <paramref name="url"/>, with the same contract as <see cref="POST"/>.</summary>
    public static IEnumerator GET(Behaviour owner, string url, Action<WebRequest> callback)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(callback);
        var request = WebRequest.Get(url).Send(owner);
        yield return request;
        callback(request);
    }
}
