namespace Quorvane.Platform;

public enum AnimatedProperty { LocalPosition, LocalScale, Alpha }

/// <summary>
/// One animated value of a clip: the object at <see cref="Path"/> below the animated object
/// ("" for the object itself; child names joined by "/"), the property, and keys joined by
/// straight lines. For <see cref="AnimatedProperty.Alpha"/> only X of a key's value is used
/// (the panel's alpha, else the widget's).
/// </summary>
public sealed record AnimationTrack(string Path, AnimatedProperty Property, IReadOnlyList<(float Time, Vector3 Value)> Keys)
{
    public Vector3 Evaluate(float t)
    {
        if (Keys.Count == 0) return default;
        if (t <= Keys[0].Time) return Keys[0].Value;
        for (int i = 1; i < Keys.Count; i++)
        {
            if (t <= Keys[i].Time)
            {
                var (t0, v0) = Keys[i - 1];
                var (t1, v1) = Keys[i];
                float u = t1 - t0 <= 0 ? 1 : (t - t0) / (t1 - t0);
                return Vector3.Lerp(v0, v1, u);
            }
        }
        return Keys[^1].Value;
    }
}

/// <summary>A named animation: tracks over <see cref="Length"/> seconds.</summary>
public sealed record AnimationClip(string Name, float Length, IReadOnlyList<AnimationTrack> Tracks);

/// <summary>
/// Plays a clip on a target object (its own object by default) forwards or backwards, in
/// engine time. Playing continues from where the clip stands; a clip standing at the end it
/// would play towards starts again from the other end. The target is made active when it
/// plays; with <see cref="DisableWhenFinished"/> it is made inactive after playing back to
/// the start.
/// </summary>
public sealed class PlayAnimation : Component, IFrameAnimated
{
    private float _time;
    private long _lastTicks;

    public AnimationClip? Clip { get; set; }
    public GameObject? Target { get; set; }

    /// <summary>Make the target inactive after a backward play reached the start.</summary>
    public bool DisableWhenFinished { get; set; }

    public bool IsPlaying { get; private set; }
    public bool Forward { get; private set; } = true;

    /// <summary>The clip's position in seconds.</summary>
    public float ClipTime => _time;

    public event Action? Finished;

    private GameObject TargetObject => Target ?? GameObject;

    public void Play(bool forward)
    {
        if (Clip == null) return;
        Forward = forward;
        if (forward && _time >= Clip.Length) _time = 0;
        if (!forward && _time <= 0) _time = Clip.Length;
        TargetObject.SetActive(true);
        IsPlaying = true;
        _lastTicks = Scene.TimeTicks;
        ApplyAt(_time);
    }

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    /// <summary>Jumps to a clip time and applies it, without playing.</summary>
    public void Sample(float time)
    {
        if (Clip == null) return;
        _time = Math.Clamp(time, 0, Clip.Length);
        ApplyAt(_time);
    }

    bool IFrameAnimated.IsAnimating => IsPlaying && Clip != null;

    void IFrameAnimated.Animate()
    {
        if (!IsPlaying || Clip == null) return;
        long now = Scene.TimeTicks;
        float dt = (float)((double)(now - _lastTicks) / TimeSpan.TicksPerSecond);
        _lastTicks = now;
        _time = Math.Clamp(_time + (Forward ? dt : -dt), 0, Clip.Length);
        ApplyAt(_time);
        bool done = Forward ? _time >= Clip.Length : _time <= 0;
        if (!done) return;
        IsPlaying = false;
        if (!Forward && DisableWhenFinished) TargetObject.SetActive(false);
        Finished?.Invoke();
    }

    private void ApplyAt(float t)
    {
        if (Clip == null) return;
        foreach (var track in Clip.Tracks)
        {
            var go = TargetObject.FindPath(track.Path);
            if (go == null) continue;
            var v = track.Evaluate(t);
            switch (track.Property)
            {
                case AnimatedProperty.LocalPosition: go.LocalPosition = v; break;
                case AnimatedProperty.LocalScale: go.LocalScale = v; break;
                default:
                    var panel = go.GetComponent<Panel>();
                    if (panel != null) panel.Alpha = v.X;
                    else if (go.GetComponent<Widget>() is { } w) w.Alpha = v.X;
                    break;
            }
        }
    }

    protected internal override void OnCopied(Func<object, object> map) => IsPlaying = false;
}
