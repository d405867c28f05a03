/*
 * Runs the Query routines on a bare Runtime, without a sender, and checks the Result handed to
 * their callback. A routine advances only while the runtime steps, so Drive steps frames until the
 * callback has stored its result.
 */
using KPL.GameEventProto;
using SnakeRunner.Engine;

namespace SnakeRunner.Telemetry.Tests.Sender;

public class QueryTests
{
    /// <summary>
    /// An empty component, needed because routines are started on a Behaviour.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    [Fact]
    public void Post_and_get_call_back_with_the_outcome_and_let_the_caller_add_headers()
    {
        using var server = new LoopbackServer();
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        Host host = runtime.CreateObject("Host").AddComponent(new Host());
        var results = new List<Result>();
        host.StartRoutine(Query.POST(runtime.Application, server.Endpoint.AbsoluteUri, "{\"a\":1}", "k", results.Add, r => r.Headers.Add("X-Extra", "1")));
        // The first answer must be in before the status changes, or the POST could be answered
        // with 404 too.
        Drive(runtime, () => results.Count == 1);
        server.Status = 404;
        host.StartRoutine(Query.GET(runtime.Application, server.Endpoint.AbsoluteUri, "k", results.Add, null));
        Drive(runtime, () => results.Count == 2);

        // An empty body gives "" on success, whereas a failed request has a null ResponseString.
        Assert.True(results[0] is { IsSuccess: true, ResponseString: "", ErrorString: null, StatusCode: 200 });
        Assert.True(results[1] is { IsSuccess: false, ResponseString: null, StatusCode: 404 });
        Assert.Contains(("X-Extra", "1"), server.Requests[0].Headers);
        Assert.Equal("{\"a\":1}", server.Requests[0].Text);
        Assert.Equal(["POST", "GET"], server.Requests.Select(r => r.Method));
        Assert.Contains(server.Requests[1].Headers, h => h == ("X-App-Key", "k"));
    }

    [Fact]
    public void A_plain_http_url_off_this_machine_is_refused_without_a_request()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        Host host = runtime.CreateObject("Host").AddComponent(new Host());
        Result? result = null;
        host.StartRoutine(Query.POST(runtime.Application, "http://collector.example.com/ev", "{}", "k", r => result = r, null));
        Drive(runtime, () => result is not null);
        // The refusal arrives through the same callback as an ordinary outcome, not as an
        // exception.
        Assert.StartsWith("Refused URL: plain http", result!.ErrorString);
    }

    private static void Drive(Runtime runtime, Func<bool> done)
    {
        // Each frame sleeps 10 ms because the request runs in real time outside the frame loop.
        // After 500 frames, at least 5 s, the assertion below fails instead of hanging.
        for (int i = 0; i < 500 && !done(); i++)
        {
            runtime.Step(1f / 30f);
            Thread.Sleep(10);
        }
        Assert.True(done());
    }
}
