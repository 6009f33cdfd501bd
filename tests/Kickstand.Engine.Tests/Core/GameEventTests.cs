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
        go.AddComponent<GameEventListener>(l => { l.Event = ev; l.Response = () => throw new InvalidOperationException(); });
        var ok = go.AddComponent<GameEventListener>(l => { l.Event = ev; l.Response = () => calls++; });
        ev.Raise();
        Assert.Equal(1, calls);
        ok.Enabled = false;
        ev.Raise();
        Assert.Equal(1, calls);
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
            Assert.InRange(v, min, max - 1);
        }
    }

    [Fact]
    public void Float_range_stays_inside_both_ends()
    {
        using var h = new EngineHarness();
        for (int i = 0; i < 2000; i++) Assert.InRange(Random.Range(-1f, 1f), -1f, 1f);
        Assert.Equal(3f, Random.Range(3f, 3f));
    }
}
