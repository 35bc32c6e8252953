namespace PemiLumo.Engine;

/// <summary>Plays one of its named states at a time, at <see cref="Speed"/>; a state that does not loop stops at its end.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private AnimatorState? _current;
    private float _time;

    /// <summary>Multiplier of the state's own pace; 0 holds the pose.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Shows the state's pose only when a beat of this many per second ticks (<see cref="Time.BeatTicked"/>); 0, the default, every frame.</summary>
    public float StepsPerSecond { get; set; }

    /// <summary>Run on unscaled time (keeps moving behind popups that stop game time).</summary>
    public bool UnscaledTime { get; set; }

    public string? CurrentState => _current?.Name;

    /// <summary>Time into the current state as passes (1.5 = halfway through the second loop).</summary>
    public float NormalizedTime => _current == null ? 0 : _time / _current.Duration;

    public bool IsPlaying { get; private set; }

    /// <summary>Raised with the state name when a non-looping state reaches its end.</summary>
    public event Action<string>? StateFinished;

    public IEnumerable<string> StateNames => _states.Keys;

    public Animator AddState(AnimatorState state)
    {
        _states[state.Name] = state;
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>Switches to a state by name (from its start, or from <paramref name="normalizedTime"/>); an unknown name is logged and ignored.</summary>
    public void Play(string name, float normalizedTime = 0f)
    {
        if (!_states.TryGetValue(name, out var state))
        {
            Debug.Log($"Animator state not found : {name}");
            return;
        }
        _current = state;
        _time = normalizedTime * state.Duration;
        IsPlaying = true;
        state.Enter(GameObject);
        state.Apply(GameObject, Math.Clamp(normalizedTime % 1f, 0f, 1f));
    }

    public void Stop() => IsPlaying = false;

    protected internal override void Update()
    {
        if (!IsPlaying || _current == null) return;
        _time += (UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed;
        var n = _time / _current.Duration;
        if (!_current.Loop && n >= 1f)
        {
            _current.Apply(GameObject, 1f);
            IsPlaying = false;
            StateFinished?.Invoke(_current.Name);
            return;
        }
        if (Time.BeatTicked(StepsPerSecond)) _current.Apply(GameObject, n - MathF.Floor(n));
    }
}
