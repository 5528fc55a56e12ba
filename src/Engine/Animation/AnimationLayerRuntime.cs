namespace Engine.Animation;

/// <summary>One controller's position in one layer: the current state and its time, a fading-out previous state,
/// and which state last had its enter calls delivered.</summary>
internal sealed class AnimationLayerRuntime
{
    public AnimationLayerRuntime(AnimationLayer layer, AnimationController owner)
    {
        Layer = layer;
        Bindings = new ClipBinding?[layer.States.Length];
        Behaviours = new StateBehaviour[layer.States.Length][];
        for (int i = 0; i < layer.States.Length; i++)
        {
            AnimationState s = layer.States[i];
            Bindings[i] = s.Clip is null ? null : new ClipBinding(s.Clip);
            Behaviours[i] = new StateBehaviour[s.Behaviours.Length];
            for (int b = 0; b < s.Behaviours.Length; b++)
            {
                StateBehaviour instance = s.Behaviours[b].Create();
                instance.Controller = owner;
                Behaviours[i][b] = instance;
            }
        }
        Reset();
    }

    public AnimationLayer Layer { get; }

    public ClipBinding?[] Bindings { get; }

    /// <summary>Per state, this controller's own behaviour instances.</summary>
    public StateBehaviour[][] Behaviours { get; }

    private int _current;

    public int Current
    {
        get => _current;
        set
        {
            _current = value;
            State = Layer.States[value];
        }
    }

    /// <summary>Clip seconds since the current state began (it keeps growing past the clip's length).</summary>
    public double Time { get; set; }

    /// <summary>The state whose enter calls were delivered and whose exit calls are owed; −1 for none.</summary>
    public int Entered { get; set; }

    /// <summary>The current state was (re)started by a direct play: exit and enter calls are owed.</summary>
    public bool RestartPending { get; set; }

    /// <summary>Events at exactly the start time are still due (the state has just begun).</summary>
    public bool IncludeStart { get; set; }

    /// <summary>The state fading out during a cross-fade; −1 when none.</summary>
    public int From { get; set; }

    public double FromTime { get; set; }

    public float BlendElapsed { get; set; }

    public float BlendDuration { get; set; }

    /// <summary>The current state's definition.</summary>
    public AnimationState State { get; private set; } = null!;

    public void Reset()
    {
        Current = Layer.DefaultState;
        Time = 0;
        Entered = -1;
        RestartPending = false;
        IncludeStart = true;
        From = -1;
    }
}
