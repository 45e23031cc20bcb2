/*
 * Runs the POST and GET routines against the local server and checks the request handed to the
 * callback. Each test starts the routine on a behaviour and steps frames until the callback has
 * stored its request.
 */
using Hornbill.App.Services;
using Hornbill.Engine.Core;
using Hornbill.Engine.Web;

namespace Hornbill.App.Tests.Services;

public sealed class conServTests : ServiceTest
{
    /// <summary>
    /// An empty behaviour, needed only because a routine has to run on one.
    /// </summary>
    private sealed class Holder : Behaviour { }

    [Fact]
    public void POST_sends_the_table_in_order_and_calls_back_with_the_reply()
    {
        var holder = T.Add<Holder>();
        WebRequest? done = null;
        var post = new Dictionary<string, string> { ["action"] = "count_marker", ["marker_name"] = "page 1" };

        holder.StartRoutine(conServ.POST(holder, Server.BaseAddress + "pagora/pages/con_base.php", post, r => done = r));
        StepUntil(() => done is not null, "the callback");

        Assert.Equal("action=count_marker&marker_name=page+1", done!.Form!.Encode());
        // The counter's reply is code 1 and total 1, as this is the marker's first view in a new
        // store.
        Assert.Equal("1|1", done.Text);
    }

    [Fact]
    public void A_transport_failure_still_calls_back_with_an_empty_body()
    {
        var holder = T.Add<Holder>();
        WebRequest? done = null;

        holder.StartRoutine(conServ.POST(holder, "http://127.0.0.1:1/pagora/pages/con_base.php", [], r => done = r));
        StepUntil(() => done is not null, "the callback");

        // The callback runs on failure too, so callers have to check IsTransportError; an empty
        // body alone does not say why.
        Assert.True(done!.IsTransportError);
        Assert.Equal("", done.Text);
    }

    [Fact]
    public void GET_calls_back_with_the_body()
    {
        var holder = T.Add<Holder>();
        WebRequest? done = null;

        holder.StartRoutine(conServ.GET(holder, Server.BaseAddress + "health", r => done = r));
        StepUntil(() => done is not null, "the callback");

        Assert.Equal("Healthy", done!.Text);
    }
}
