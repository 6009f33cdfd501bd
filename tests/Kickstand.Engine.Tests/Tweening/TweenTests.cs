/*
 * Checks the tween engine by its visible effects: a typical test starts tweens on UI elements,
 * advances an EngineHarness with RunFor or Frame, then reads the target's property, the tween's
 * flags or a record of the callbacks that ran. The builders and Tweens take no engine argument,
 * yet their work lands in the harness's engine, so the harness is created in a field initializer,
 * before any test body runs. The three classes cover general tween behaviour, the digits shown by
 * a number tween, and the particles of a coin burst with their drawing.
 */
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Testing;
using Kickstand.Engine.Tweening;
using Kickstand.Engine.UI;

namespace Kickstand.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so no tween or
    /// time scale carries over from one case to the next.
    /// </summary>
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    private Image NewImage()
    {
        var canvas = UiBuilder.Canvas("C");
        return UiBuilder.Image(canvas, "I", Color.White, Vector2.Zero, new Vector2(10, 10));
    }

    // time scale, ignore time scale, expected progress after 0.5 s of real time
    [Theory]
    [InlineData(1f, true, 0.5f)]
    [InlineData(0f, true, 0.5f)]
    [InlineData(1f, false, 0.5f)]
    [InlineData(0f, false, 0f)]
    [InlineData(0.5f, false, 0.25f)]
    [InlineData(0.5f, true, 0.5f)]
    public void Tweens_follow_real_time_unless_told_to_follow_the_time_scale(float timeScale, bool ignoreTimeScale, float expected)
    {
        // A linear tween from 0 to 1 over one second makes the fill equal the seconds that have
        // counted. With time scale 0.5 and ignoring switched off, 0.5 s of real time counts as
        // 0.25.
        var img = NewImage();
        img.FillAmount = 0f;
        _h.Engine.Time.TimeScale = timeScale;
        var t = Tweens.Fill(img, 1f, 1f).SetEase(Ease.Linear).SetUpdate(ignoreTimeScale);
        _h.RunFor(0.5f);
        Assert.Equal(expected, img.FillAmount, 2);
        // The expected value is below 1 in all rows, so the tween must still be active, also in
        // the row where scale 0 holds it at its start.
        Assert.Equal(expected < 1f, t.IsActive);
    }

    [Fact]
    public void A_tween_ends_exactly_on_its_target_and_completes_once()
    {
        var img = NewImage();
        img.FillAmount = 0.2f;
        int done = 0;
        // OutBack overshoots its end before settling, so the exact comparison below shows that the
        // last step lands on the target itself.
        var t = Tweens.Fill(img, 0.9f, 0.3f).SetEase(Ease.OutBack).OnComplete(() => done++);
        // The tween lasts 0.3 s; the other 0.7 s would reveal a second completion.
        _h.RunFor(1f);
        Assert.Equal(0.9f, img.FillAmount);
        Assert.Equal(1, done);
        Assert.False(t.IsActive);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_real_time_even_when_paused()
    {
        _h.Engine.Time.TimeScale = 0f;
        int calls = 0;
        // No SetUpdate call here: ignoring the time scale is the default. The checks fall at 0.45
        // s, 0.55 s and 1.55 s, on both sides of the 0.5 s delay and well after it.
        Tweens.DelayedCall(0.5f, () => calls++);
        _h.RunFor(0.45f);
        Assert.Equal(0, calls);
        _h.RunFor(0.1f);
        Assert.Equal(1, calls);
        _h.RunFor(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_killed_tween_stops_where_it_is_without_completing()
    {
        var img = NewImage();
        img.FillAmount = 0f;
        bool done = false;
        var t = Tweens.Fill(img, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        _h.RunFor(0.25f);
        t.Kill();
        // Read after the kill, so that a single later write to the fill would break the equality
        // one second on.
        float at = img.FillAmount;
        _h.RunFor(1f);
        Assert.Equal(at, img.FillAmount);
        Assert.False(done);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end()
    {
        var img = NewImage();
        img.FillAmount = 0f;
        bool done = false;
        var t = Tweens.Fill(img, 0.8f, 1f).OnComplete(() => done = true);
        // Finds the tween by its target, not by its handle. No frame runs before the checks, so
        // the jump to 0.8 and the callback must both happen inside this call.
        Tweens.Kill(img, complete: true);
        Assert.Equal(0.8f, img.FillAmount);
        Assert.True(done);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_tween_dies_with_its_target()
    {
        var img = NewImage();
        // The tween is bound to the transform, while the test destroys the game object that owns
        // it.
        var t = Tweens.Scale(img.Transform, new Vector3(2, 2, 2), 1f);
        _h.Frame();
        GameObject.Destroy(img.GameObject);
        // Checks the system's count as well as the handle after these frames, since a dead tween
        // left in the list would still be counted.
        _h.Frames(2);
        Assert.False(t.IsActive);
        Assert.Equal(0, TweenSystem.For(_h.Engine).ActiveCount);
    }

    [Fact]
    public void Fade_scale_and_move_reach_their_targets_from_where_they_start()
    {
        var img = NewImage();
        img.Color = new Color(1, 0, 0, 1);
        var rt = img.RectTransform;
        rt.AnchoredPosition = new Vector2(10, 10);
        // Fade changes alpha and leaves red, green and blue alone. The scale ends last, at 0.1 s
        // delay plus 0.2 s duration, well before the final checks at 0.58 s.
        Tweens.Fade(img, 0.25f, 0.2f);
        Tweens.Scale(img.Transform, new Vector3(3, 3, 1), 0.2f).SetDelay(0.1f);
        Tweens.Move(rt, new Vector2(100, -50), 0.2f);
        _h.RunFor(0.08f);
        Assert.Equal(1f, img.Transform.LocalScale.X); // the scale waits out its delay
        _h.RunFor(0.5f);
        Assert.Equal(new Color(1, 0, 0, 0.25f), img.Color);
        Assert.Equal(new Vector3(3, 3, 1), img.Transform.LocalScale);
        Assert.Equal(new Vector2(100, -50), rt.AnchoredPosition);
    }

    [Fact]
    public void A_punch_returns_to_the_starting_scale()
    {
        var img = NewImage();
        // Halfway through the 0.4 s the scale must be clearly above 1, and after 0.6 s it must be
        // exactly one again, with no remainder from the swing.
        Tweens.PunchScale(img.Transform, new Vector3(0.3f, 0.3f, 0), 0.4f);
        _h.RunFor(0.2f);
        Assert.True(img.Transform.LocalScale.X > 1.1f);
        _h.RunFor(0.4f);
        Assert.Equal(Vector3.One, img.Transform.LocalScale);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_other_tweens_go_on()
    {
        // Needed because this test causes an engine error on purpose.
        _h.AllowErrors = true;
        var img = NewImage();
        img.FillAmount = 0f;
        Tweens.DelayedCall(0.1f, () => throw new InvalidOperationException("bad"));
        // Ends 0.2 s after the other callback has thrown, so it reaches 1 only if the system keeps
        // updating after the exception.
        Tweens.Fill(img, 1f, 0.3f);
        _h.RunFor(0.5f);
        Assert.Equal(1f, img.FillAmount);
        Assert.Contains(_h.Engine.Errors, e => e.Message == "bad");
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutSine)]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // Four decimals leave room for float rounding in the curves.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }

    [Fact]
    public void A_scene_that_unloads_takes_its_tweens_and_targeted_delayed_calls_and_leaves_the_rest()
    {
        var fired = new List<string>();
        Image? kept = null;
        // Scenes are loaded by index below, in order of registration: "Level" is 0 and "Next" is
        // 1.
        _h.Engine.SceneManager.Register("Level", _ =>
        {
            var local = NewImage();
            local.FillAmount = 0f;
            Tweens.Fill(local, 1f, 1f);
            // The third argument ties the call to the image, so it goes when the image does. The
            // next call has no target and outlives the scene.
            Tweens.DelayedCall(0.5f, () => fired.Add("scene's delayed call"), local);
            Tweens.DelayedCall(0.5f, () => fired.Add("untargeted delayed call"));
            var keptCanvas = UiBuilder.Canvas("Kept");
            kept = UiBuilder.Image(keptCanvas, "I", Color.White, Vector2.Zero, new Vector2(10, 10));
            kept.FillAmount = 0f;
            // Applied to the canvas object, which keeps the image under it alive too.
            GameObject.DontDestroyOnLoad(keptCanvas.GameObject);
            Tweens.Fill(kept, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => fired.Add("kept object's tween"));
        });
        _h.Engine.SceneManager.Register("Next", _ => { });
        _h.Engine.SceneManager.LoadImmediately(0);
        _h.Frame();
        _h.Engine.SceneManager.LoadImmediately(1);
        // Four tweens were started. The fill and the delayed call on the local image are gone as
        // soon as the load returns, without another frame.
        Assert.Equal(2, TweenSystem.For(_h.Engine).ActiveCount);
        _h.RunFor(1.5f);
        // The order follows from the times: the call is due at 0.5 s, the kept fill at 1 s.
        Assert.Equal(["untargeted delayed call", "kept object's tween"], fired);
        Assert.Equal(1f, kept!.FillAmount);
    }
}

public sealed class NumberTweenTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    private static Text NewText(string value)
    {
        var canvas = UiBuilder.Canvas("C");
        return UiBuilder.Text(canvas, "T", value);
    }

    /// <summary>
    /// The rows cover a target with more digits than the start, one with fewer, and negative
    /// numbers.
    /// </summary>
    [Theory]
    [InlineData(0, 12345)]
    [InlineData(990, 1000)]
    [InlineData(500, 7)]
    [InlineData(-40, -5)]
    public void The_scramble_ends_exactly_on_the_target(int from, int to)
    {
        var text = NewText(from.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Tweens.Number(text, from, to, 1f);
        _h.RunFor(1.1f);
        Assert.Equal(to.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Value);
    }

    [Fact]
    public void While_scrambling_the_target_is_revealed_from_the_left_and_the_rest_are_digits()
    {
        var text = NewText("0");
        // With a linear ease over one second, Elapsed is also the progress, which the loop uses to
        // work out how many digits must be fixed.
        var tween = Tweens.Number(text, 0, 98765432, 1f).SetEase(Ease.Linear);
        var seen = new HashSet<string>();
        for (int f = 0; f < 55; f++)
        {
            _h.Frame();
            string v = text.Value;
            seen.Add(v);
            // The label has the target's eight characters from the first frame, although it starts
            // as "0".
            Assert.Equal(8, v.Length);
            Assert.All(v, c => Assert.True(char.IsAsciiDigit(c)));
            // The cast rounds down: at 0.3 s, 8 * 0.3 = 2.4 gives 2, so the label must start with
            // "98". The Math.Min below keeps the range valid if Elapsed passes 1.
            int revealed = (int)(8 * tween.Elapsed);
            Assert.StartsWith("98765432"[..Math.Min(revealed, 8)], v);
        }
        Assert.True(seen.Count > 20); // the unrevealed digits change
    }

    [Fact]
    public void Without_scramble_the_label_counts_from_the_start_value()
    {
        var text = NewText("100");
        Tweens.Number(text, 100, 200, 1f, scramble: false);
        _h.RunFor(0.5f);
        // The float third argument is a tolerance, not a number of decimals: halfway from 100 to
        // 200 is 150, give or take 1.
        Assert.Equal(150, int.Parse(text.Value, System.Globalization.CultureInfo.InvariantCulture), 1f);
        _h.RunFor(0.6f);
        Assert.Equal("200", text.Value);
    }

    [Fact]
    public void The_scramble_runs_while_the_game_is_paused()
    {
        _h.Engine.Time.TimeScale = 0f;
        var text = NewText("0");
        Tweens.Number(text, 0, 4321, 1f);
        _h.RunFor(1.05f);
        Assert.Equal("4321", text.Value);
    }
}

public sealed class CoinBurstTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_burst_sends_out_its_count_fades_and_is_over_after_its_lifetime_even_when_paused()
    {
        var canvas = UiBuilder.Canvas("C");
        var burst = UiBuilder.CoinBurst(canvas, "B", count: 30);
        _h.Engine.Time.TimeScale = 0f;
        burst.Play();
        // Checked before any frame runs, so Play itself must create the coins.
        Assert.Equal(30, burst.AliveCount);
        Assert.True(burst.IsPlaying);
        _h.RunFor(0.3f);
        // Copied to an array, so both checks see the same moment: coins already spread out but not
        // yet fading.
        var spread = burst.Particles.ToArray();
        Assert.All(spread, p => Assert.True(p.Position.Length() > 10f));
        Assert.All(spread, p => Assert.Equal(1f, UiParticleBurst.Alpha(p)));
        _h.RunFor(0.6f);
        Assert.Contains(burst.Particles.ToArray(), p => UiParticleBurst.Alpha(p) < 1f);
        // A whole further lifetime after the 0.9 s already run, so even the longest-lived coin has
        // ended.
        _h.RunFor(burst.Lifetime);
        Assert.False(burst.IsPlaying);
    }

    [Fact]
    public void Coins_with_a_target_end_up_at_it()
    {
        var canvas = UiBuilder.Canvas("C");
        var target = UiBuilder.Element(canvas, "Counter", new Vector2(-100, 100), new Vector2(50, 50), Anchors.TopRight);
        var burst = UiBuilder.CoinBurst(canvas, "B", count: 10);
        burst.Target = target;
        burst.Lifetime = 1f;
        burst.Play();
        // Particle positions are relative to the burst's centre, so the target's centre is
        // converted to the same origin.
        var offset = target.WorldRect.Center - burst.RectTransform.WorldRect.Center;
        _h.RunFor(0.74f);
        // A coin has to be within 1 unit of the target once it has used 99% of its own life. One
        // at age 0.5 of life 0.8 stands at 0.625 and may be anywhere.
        Assert.All(burst.Particles.ToArray(), p => Assert.True(Vector2.Distance(p.Position, offset) < 1f || p.Age / p.Life < 0.99f));
        Assert.Contains(burst.Particles.ToArray(), p => Vector2.Distance(p.Position, offset) < 200f);
    }

    [Fact]
    public void Drawn_coins_fade_with_their_age()
    {
        var canvas = UiBuilder.Canvas("C");
        var burst = UiBuilder.CoinBurst(canvas, "B", count: 5);
        burst.Play();
        var list = new UiDrawList();
        list.Build(EventSystem.For(_h.Engine), 1920, 1080);
        // Before any frame has run all five coins are at full alpha. The filter on kind and sprite
        // picks out the coins among the commands.
        Assert.Equal(5, list.Commands.ToArray().Count(c => c.Kind == UiDrawKind.Sprite && c.Sprite == UiSprites.Circle && c.Color.A == 1f));
        _h.RunFor(2f);
        // Building again replaces the earlier commands, so the count drops from five to zero once
        // the coins are gone.
        list.Build(EventSystem.For(_h.Engine), 1920, 1080);
        Assert.Equal(0, list.Count);
    }
}
