using System.Globalization;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;

namespace Kickstand.Engine.Tweening;

/// <summary>
/// Starting tweens on the running engine. Every tween runs in real time unless told otherwise
/// (<see cref="Tween.SetUpdate"/>(false)) and starts stepping from the next tween step.
/// </summary>
public static class Tweens
{
    private static TweenSystem System => TweenSystem.For(GameEngine.Current);

    /// <summary>
    /// Calls <paramref name="call"/> after <paramref name="seconds"/> of real time. With a
    /// <paramref name="target"/> the call is dropped once the target is destroyed (and with its
    /// scene), so a call that reaches into a scene's objects does not keep them alive.
    /// </summary>
    public static Tween DelayedCall(float seconds, Action call, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(call);
        return System.Add(new DelayedCallTween(target, seconds, call));
    }

    /// <summary>
    /// Animates a label to the number <paramref name="to"/> in decimal. Scrambled, the target's digits
    /// are revealed from the left over the duration while the rest show random digits; otherwise the
    /// label counts from <paramref name="from"/>. Either way it ends exactly on the target's text.
    /// </summary>
    public static Tween Number(Text text, int from, int to, float duration, bool scramble = true)
    {
        ArgumentNullException.ThrowIfNull(text);
        var t = new NumberTween(text, from, to, duration, scramble);
        if (!scramble) t.SetEase(Ease.Linear);
        return System.Add(t);
    }

    /// <summary>Animates a label towards any text, revealing it from the left (scrambled: the rest random digits).</summary>
    public static Tween TextTo(Text text, string to, float duration, bool scramble = true)
    {
        ArgumentNullException.ThrowIfNull(text);
        return System.Add(new TextTween(text, to ?? "", duration, scramble)).SetEase(Ease.Linear);
    }

    /// <summary>Animates an image's fill amount from its current value.</summary>
    public static Tween Fill(Image image, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return System.Add(new FloatTween(image, duration, () => image.FillAmount, v => image.FillAmount = v, to));
    }

    /// <summary>Animates a transform's local scale from its current value.</summary>
    public static Tween Scale(Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return System.Add(new VectorTween(transform, duration, () => transform.LocalScale, v => transform.LocalScale = v, to));
    }

    /// <summary>Scales a transform up by <paramref name="punch"/> and back (a "pop" on a counter).</summary>
    public static Tween PunchScale(Transform transform, Vector3 punch, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return System.Add(new PunchTween(transform, punch, duration)).SetEase(Ease.Linear);
    }

    /// <summary>Animates a graphic's alpha from its current value.</summary>
    public static Tween Fade(Graphic graphic, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return System.Add(new FloatTween(graphic, duration, () => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), to));
    }

    /// <summary>Animates a graphic's colour from its current value.</summary>
    public static Tween ColorTo(Graphic graphic, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        Color from = default;
        return System.Add(new FloatTween(graphic, duration, () => { from = graphic.Color; return 0f; }, k => graphic.Color = Color.Lerp(from, to, k), 1f));
    }

    /// <summary>Animates an element's anchored position from its current value.</summary>
    public static Tween Move(RectTransform rect, Vector2 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var from = Vector2.Zero;
        return System.Add(new FloatTween(rect, duration, () => { from = rect.AnchoredPosition; return 0f; },
            k => rect.AnchoredPosition = Vector2.Lerp(from, to, k), 1f));
    }

    /// <summary>Feeds a number from <paramref name="from"/> to <paramref name="to"/> to <paramref name="setter"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> setter, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return System.Add(new FloatTween(target, duration, () => from, setter, to));
    }

    /// <summary>Kills every tween of <paramref name="target"/> on the running engine; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => System.Kill(target, complete);

    // Tween kinds -----------------------------------------------------------------------------------

    private sealed class DelayedCallTween(object? target, float seconds, Action call) : Tween(target, seconds)
    {
        protected override void Apply(float eased, float linear)
        {
            if (linear >= 1f) call();
        }
    }

    private sealed class FloatTween(object? target, float duration, Func<float> getter, Action<float> setter, float to) : Tween(target, duration)
    {
        private float _from;

        protected override void OnStart() => _from = getter();

        protected override void Apply(float eased, float linear) => setter(_from + (to - _from) * eased);
    }

    private sealed class VectorTween(object? target, float duration, Func<Vector3> getter, Action<Vector3> setter, Vector3 to) : Tween(target, duration)
    {
        private Vector3 _from;

        protected override void OnStart() => _from = getter();

        protected override void Apply(float eased, float linear) => setter(Vector3.Lerp(_from, to, eased));
    }

    private sealed class PunchTween(Transform transform, Vector3 punch, float duration) : Tween(transform, duration)
    {
        private Vector3 _from;

        protected override void OnStart() => _from = transform.LocalScale;

        protected override void Apply(float eased, float linear)
        {
            // Up and back with a small overshoot, ending exactly on the start.
            float k = linear >= 1f ? 0f : MathF.Sin(linear * MathF.PI) * (1f - linear * 0.3f);
            transform.LocalScale = _from + punch * k;
        }
    }

    private sealed class NumberTween(Text text, int from, int to, float duration, bool scramble) : Tween(text, duration)
    {
        private readonly string _target = to.ToString(CultureInfo.InvariantCulture);

        protected override void Apply(float eased, float linear)
        {
            if (linear >= 1f) { text.Value = _target; return; }
            if (scramble)
            {
                text.Value = Scramble.Reveal(_target, eased);
                return;
            }
            long v = from + (long)MathF.Round((to - (long)from) * eased);
            text.Value = v.ToString(CultureInfo.InvariantCulture);
        }
    }

    private sealed class TextTween(Text text, string to, float duration, bool scramble) : Tween(text, duration)
    {
        private string _from = "";

        protected override void OnStart() => _from = text.Value;

        protected override void Apply(float eased, float linear)
        {
            if (linear >= 1f) { text.Value = to; return; }
            if (scramble) { text.Value = Scramble.Reveal(to, eased); return; }
            int shown = (int)(to.Length * eased);
            text.Value = to[..shown] + (_from.Length > shown ? _from[shown..] : "");
        }
    }
}

/// <summary>Digit scrambling for text tweens.</summary>
public static class Scramble
{
    /// <summary>
    /// The first <c>floor(progress × length)</c> characters of <paramref name="target"/>, then its other
    /// digits replaced by random digits (other characters kept), so the length never jumps.
    /// </summary>
    public static string Reveal(string target, float progress)
    {
        int revealed = progress >= 1f ? target.Length : Math.Clamp((int)(target.Length * progress), 0, target.Length);
        if (revealed == target.Length) return target;
        return string.Create(target.Length, (target, revealed), static (span, s) =>
        {
            for (int i = 0; i < span.Length; i++)
            {
                char c = s.target[i];
                span[i] = i < s.revealed || !char.IsAsciiDigit(c) ? c : (char)('0' + Random.Range(0, 10));
            }
        });
    }
}
