namespace Quorvane.Platform;

/// <summary>A key of an <see cref="AnimationCurve"/>: time, value and the slopes on either side.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0, float OutTangent = 0);

/// <summary>
/// A curve through keys, cubic Hermite between two keys (with zero slopes a key pair gives
/// a + (b - a)(3u² - 2u³)); before the first key its value, after the last key its value.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.");
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>The straight line from (0, 0) to (1, 1).</summary>
    public static AnimationCurve Linear() => new(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1));

    public float Evaluate(float t)
    {
        if (t <= _keys[0].Time) return _keys[0].Value;
        var last = _keys[^1];
        if (t >= last.Time) return last.Value;
        int i = 1;
        while (_keys[i].Time < t) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        float dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        float u = (t - a.Time) / dt, u2 = u * u, u3 = u2 * u;
        float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}

public enum TweenStyle { Once, Loop }

/// <summary>
/// Base of tweens: a value moving from From to To over <see cref="Duration"/> seconds of
/// engine time along <see cref="Curve"/>. Time counts from the moment it was played; each
/// frame's tween phase applies the value for the frame's time. Setting <see cref="Style"/>
/// to Once while a loop runs lets the current cycle finish, then the tween stops.
/// </summary>
public abstract class Tween : Component, IFrameAnimated
{
    private long _cycleStartTicks;
    private bool _forward = true;

    public double Duration { get; set; } = 1;
    public TweenStyle Style { get; set; } = TweenStyle.Once;
    public AnimationCurve Curve { get; set; } = AnimationCurve.Linear();

    /// <summary>Whether it is running.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Position in the current cycle, 0 to 1.</summary>
    public float Factor { get; private set; }

    /// <summary>Starts (again) from the beginning at the current engine time.</summary>
    public void Play(bool forward = true)
    {
        _forward = forward;
        _cycleStartTicks = Scene.TimeTicks;
        Factor = forward ? 0 : 1;
        IsPlaying = true;
        Sample(Factor);
    }

    /// <summary>Stops where it is.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Applies the value at a point of the cycle (0 to 1).</summary>
    public void Sample(float factor) => Apply(Curve.Evaluate(factor));

    /// <summary>Sets the target from the value (0 = From, 1 = To, along the curve's output).</summary>
    protected abstract void Apply(float curveValue);

    bool IFrameAnimated.IsAnimating => IsPlaying;

    void IFrameAnimated.Animate()
    {
        if (!IsPlaying) return;
        long now = Scene.TimeTicks;
        long dur = Math.Max(1, (long)Math.Round(Duration * TimeSpan.TicksPerSecond));
        if (Duration <= 0)
        {
            Factor = _forward ? 1 : 0;
            Sample(Factor);
            Finish();
            return;
        }
        long elapsed = now - _cycleStartTicks;
        if (Style == TweenStyle.Once)
        {
            if (elapsed >= dur)
            {
                Factor = _forward ? 1 : 0;
                Sample(Factor);
                Finish();
                return;
            }
        }
        else if (elapsed >= dur)
        {
            long cycles = elapsed / dur;
            _cycleStartTicks += cycles * dur;
            elapsed -= cycles * dur;
        }
        float f = (float)((double)elapsed / dur);
        Factor = _forward ? f : 1 - f;
        Sample(Factor);
    }

    private void Finish() => IsPlaying = false;

    protected internal override void OnCopied(Func<object, object> map) => IsPlaying = false;
}

/// <summary>
/// Fades the alpha of the panel on its object (or, without a panel, of its widget).
/// <see cref="Begin"/> fades from the current alpha to a target.
/// </summary>
public sealed class TweenAlpha : Tween
{
    public float From { get; set; }
    public float To { get; set; } = 1;

    /// <summary>Fades <paramref name="go"/> from its current alpha to <paramref name="alpha"/> over <paramref name="duration"/> seconds.</summary>
    public static TweenAlpha Begin(GameObject go, double duration, float alpha)
    {
        var t = go.GetOrAddComponent<TweenAlpha>();
        t.From = GetAlpha(go);
        t.To = alpha;
        t.Duration = duration;
        t.Style = TweenStyle.Once;
        t.Enabled = true;
        t.Play();
        return t;
    }

    protected override void Apply(float v)
    {
        float a = From + (To - From) * v;
        var panel = GameObject.GetComponent<Panel>();
        if (panel != null) { panel.Alpha = a; return; }
        var w = GameObject.GetComponent<Widget>();
        if (w != null) w.Alpha = a;
    }

    private static float GetAlpha(GameObject go) =>
        go.GetComponent<Panel>()?.Alpha ?? go.GetComponent<Widget>()?.Alpha ?? 1f;
}

/// <summary>Moves its object's local scale from From to To along the curve.</summary>
public sealed class TweenScale : Tween
{
    public Vector3 From { get; set; } = Vector3.One;
    public Vector3 To { get; set; } = Vector3.One;

    public static TweenScale Begin(GameObject go, double duration, Vector3 scale)
    {
        var t = go.GetOrAddComponent<TweenScale>();
        t.From = go.LocalScale;
        t.To = scale;
        t.Duration = duration;
        t.Enabled = true;
        t.Play();
        return t;
    }

    protected override void Apply(float v) => GameObject.LocalScale = From + (To - From) * v;
}
