/*
 * Tests GameEvent with its GameEventListener components, and the ranges of Random. A listener is
 * given its Event and Response while it is being added, and Raise then calls the responses before
 * it returns, so the tests can count them at once. The listener cases cover failing, disabling,
 * retargeting and removal in the middle of a raise.
 */
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Core;

public class GameEventTests
{
    [Fact]
    public void Listeners_respond_only_while_enabled_and_a_failing_one_does_not_stop_the_rest()
    {
        using var h = new EngineHarness { AllowErrors = true };
        var ev = new GameEvent("Success");
        int calls = 0;
        var go = new GameObject("listener");
        // The failing listener comes first, so a count of 1 shows that the raise carried on past
        // the exception. AllowErrors is set for its sake.
        go.AddComponent<GameEventListener>(l => { l.Event = ev; l.Response = () => throw new InvalidOperationException(); });
        var ok = go.AddComponent<GameEventListener>(l => { l.Event = ev; l.Response = () => calls++; });
        ev.Raise();
        Assert.Equal(1, calls);
        ok.Enabled = false;
        ev.Raise();
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_listener_retargeted_while_enabled_leaves_the_old_event_for_good(bool destroyAfter)
    {
        using var h = new EngineHarness();
        var first = new GameEvent("first");
        var second = new GameEvent("second");
        var heard = new List<string>();
        var l = new GameObject("listener").AddComponent<GameEventListener>(x => { x.Event = first; x.Response = () => heard.Add("heard"); });
        l.Event = second;
        first.Raise();
        second.Raise();
        // Both events were raised but only one response is expected, so the listener has left the
        // first event and joined the second.
        Assert.Equal(new[] { "heard" }, heard);

        if (destroyAfter) GameObject.Destroy(l.GameObject);
        else l.Enabled = false;
        h.Frame();
        first.Raise();
        second.Raise();
        Assert.Single(heard);
        // Counts cannot be negative, so a sum of 0 means that neither event still holds the
        // listener.
        Assert.Equal(0, first.ListenerCount + second.ListenerCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_listener_switched_off_by_an_earlier_one_during_the_raise_stays_quiet(bool destroy)
    {
        using var h = new EngineHarness();
        var ev = new GameEvent("Fail");
        var heard = new List<string>();
        // Declared before the first listener because its response captures the variable; it is
        // assigned before Raise runs that response.
        GameEventListener? second = null;
        new GameObject("first").AddComponent<GameEventListener>(l =>
        {
            l.Event = ev;
            l.Response = () =>
            {
                heard.Add("first");
                if (destroy) GameObject.Destroy(second!.GameObject);
                else second!.GameObject.SetActive(false);
            };
        });
        second = new GameObject("second").AddComponent<GameEventListener>(l => { l.Event = ev; l.Response = () => heard.Add("second"); });
        ev.Raise();
        Assert.Equal(new[] { "first" }, heard);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 4)]
    [InlineData(5, 6)]
    public void Int_range_excludes_max(int min, int max)
    {
        using var h = new EngineHarness();
        for (int i = 0; i < 500; i++)
        {
            int v = Random.Range(min, max);
            // InRange includes both ends, hence max - 1. For (5, 6) the only value allowed is 5.
            Assert.InRange(v, min, max - 1);
        }
    }

    [Fact]
    public void Float_range_stays_inside_both_ends()
    {
        using var h = new EngineHarness();
        for (int i = 0; i < 2000; i++) Assert.InRange(Random.Range(-1f, 1f), -1f, 1f);
        // With equal ends the range is a single value, which must come back exactly.
        Assert.Equal(3f, Random.Range(3f, 3f));
    }
}
