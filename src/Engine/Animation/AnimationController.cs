using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Plays a controller asset (loaded by <see cref="ControllerName"/> from the animation content, or set in
/// <see cref="Asset"/>) on its object: parameters drive transitions between states, and the current states' clips
/// write properties of the object and its children and call methods by name. The <see cref="AnimationSystem"/>
/// updates every enabled controller once per frame, after frame hooks and routines. Unknown parameter, state and
/// layer names are ignored (one warning per name). Re-enabling a disabled controller starts its layers again from
/// their default states unless <see cref="KeepStateOnDisable"/> is set; parameter values are kept either way, so a
/// neighbour's enable hook may set them before or after this one's.
/// </summary>
public sealed partial class AnimationController : Component
{
    /// <summary>The controller content file's name (without folder or extension); changing it loads that controller.</summary>
    public string ControllerName = "";

    public AnimationUpdateMode UpdateMode = AnimationUpdateMode.GameTime;

    public bool KeepStateOnDisable;

    private static readonly AnimationLayerRuntime[] NoLayers = [];
    private AnimationControllerAsset? _asset;
    private AnimationLayerRuntime[] _layers = NoLayers;
    private int[] _ints = [];
    private float[] _floats = [];
    private HashSet<string>? _warned;
    private bool _ready;
    private string? _loadedName;
    private bool _wasDisabled;

    internal int SystemSlot { get; set; } = -1;

    /// <summary>The asset being played; setting it starts the controller over with the new asset.</summary>
    public AnimationControllerAsset? Asset
    {
        get
        {
            EnsureReady();
            return _asset;
        }
        set
        {
            _asset = value;
            _ready = false;
            EnsureReady();
        }
    }

    public int LayerCount
    {
        get
        {
            EnsureReady();
            return _layers.Length;
        }
    }

    public void SetInt(string name, int value)
    {
        int i = Parameter(name, AnimationParameterType.Int);
        if (i >= 0)
        {
            _ints[i] = value;
        }
    }

    public void SetFloat(string name, float value)
    {
        int i = Parameter(name, AnimationParameterType.Float);
        if (i >= 0)
        {
            _floats[i] = value;
        }
    }

    /// <summary>Sets a bool parameter (a trigger parameter is accepted too).</summary>
    public void SetBool(string name, bool value)
    {
        int i = Parameter(name, AnimationParameterType.Bool);
        if (i >= 0)
        {
            _ints[i] = value ? 1 : 0;
        }
    }

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires.</summary>
    public void SetTrigger(string name)
    {
        int i = Parameter(name, AnimationParameterType.Trigger);
        if (i >= 0)
        {
            _ints[i] = 1;
        }
    }

    public void ResetTrigger(string name)
    {
        int i = Parameter(name, AnimationParameterType.Trigger);
        if (i >= 0)
        {
            _ints[i] = 0;
        }
    }

    /// <summary>The int parameter's value; 0 for an unknown name.</summary>
    public int GetInt(string name)
    {
        int i = Parameter(name, AnimationParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    /// <summary>The float parameter's value; 0 for an unknown name.</summary>
    public float GetFloat(string name)
    {
        int i = Parameter(name, AnimationParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    /// <summary>The bool or trigger parameter's value; false for an unknown name.</summary>
    public bool GetBool(string name)
    {
        int i = Parameter(name, AnimationParameterType.Bool);
        return i >= 0 && _ints[i] != 0;
    }

    public bool HasParameter(string name)
    {
        EnsureReady();
        return _asset is not null && _asset.IndexOfParameter(name) >= 0;
    }

    /// <summary>
    /// Jumps at once, without a transition, to the named state of the layer at a normalised time (0 is its start),
    /// restarting it when it is already current. The state reads as current immediately; its exit and enter calls
    /// come at the controller's next update. An unknown state or layer is ignored.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        EnsureReady();
        if ((uint)layer >= (uint)_layers.Length)
        {
            if (FirstMiss(stateName))
            {
                Log.Warning($"Animation controller on '{Object.Name}' has no layer {layer} to play '{stateName}' on.");
            }
            return;
        }
        AnimationLayerRuntime l = _layers[layer];
        int state = l.Layer.IndexOf(stateName);
        if (state < 0)
        {
            if (FirstMiss(stateName))
            {
                Log.Warning($"Animation controller '{_asset?.Name}' on '{Object.Name}' has no state '{stateName}' in layer {layer}.");
            }
            return;
        }
        l.Current = state;
        l.Time = float.IsFinite(normalizedTime) ? normalizedTime * l.State.ClipLength : 0.0;
        l.RestartPending = true;
        l.IncludeStart = true;
        l.From = -1;
    }

    /// <summary>The state the layer is in now (after a trigger is set, still the state before its transition).</summary>
    public AnimationStateInfo GetCurrentState(int layer = 0)
    {
        EnsureReady();
        return (uint)layer < (uint)_layers.Length ? Info(_layers[layer]) : default;
    }

    /// <summary>True while the layer cross-fades from a previous state.</summary>
    public bool IsInTransition(int layer = 0)
    {
        EnsureReady();
        return (uint)layer < (uint)_layers.Length && _layers[layer].From >= 0;
    }

    protected override void OnCreate() => EnsureReady();

    protected override void OnEnable()
    {
        EnsureReady();
        if (_wasDisabled && !KeepStateOnDisable)
        {
            foreach (AnimationLayerRuntime l in _layers)
            {
                l.Reset();
            }
        }
        Host.GetSystem<AnimationSystem>().Register(this);
    }

    protected override void OnDisable()
    {
        _wasDisabled = true;
        Host.GetSystem<AnimationSystem>().Unregister(this);
        foreach (AnimationLayerRuntime l in _layers)
        {
            foreach (StateBehaviour[] perState in l.Behaviours)
            {
                foreach (StateBehaviour b in perState)
                {
                    try
                    {
                        b.RunDisable();
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, $"Disable hook of {b.GetType().Name} on '{Object.Name}'");
                    }
                }
            }
        }
    }

    private static AnimationStateInfo Info(AnimationLayerRuntime l)
    {
        AnimationState s = l.State;
        return new AnimationStateInfo(s.Name, s.Length, (float)(l.Time / s.ClipLength), s.Loop, l.Current);
    }

    /// <summary>Builds the run-time state from the asset, loading it by name first; again after the name changed.</summary>
    private void EnsureReady()
    {
        if (_ready && string.Equals(_loadedName, ControllerName, StringComparison.Ordinal))
        {
            return;
        }
        if (_ready)
        {
            _asset = null;
        }
        _ready = true;
        _loadedName = ControllerName;
        if (_asset is null && ControllerName.Length > 0)
        {
            _asset = Host.GetSystem<AnimationSystem>().Library.GetController(ControllerName);
        }
        if (_asset is null)
        {
            _layers = NoLayers;
            _ints = [];
            _floats = [];
            return;
        }
        _layers = new AnimationLayerRuntime[_asset.Layers.Length];
        for (int i = 0; i < _layers.Length; i++)
        {
            _layers[i] = new AnimationLayerRuntime(_asset.Layers[i], this);
        }
        _ints = new int[_asset.Parameters.Length];
        _floats = new float[_asset.Parameters.Length];
        ResetParameters();
    }

    private void ResetParameters()
    {
        AnimationParameter[] ps = _asset!.Parameters;
        for (int i = 0; i < ps.Length; i++)
        {
            _floats[i] = ps[i].DefaultValue;
            _ints[i] = ps[i].Type == AnimationParameterType.Int ? (int)ps[i].DefaultValue : ps[i].DefaultValue != 0f ? 1 : 0;
        }
    }

    /// <summary>The index of a parameter of a fitting type, or −1 (with one warning per name).</summary>
    private int Parameter(string name, AnimationParameterType wanted)
    {
        EnsureReady();
        int i = _asset?.IndexOfParameter(name) ?? -1;
        if (i >= 0)
        {
            AnimationParameterType actual = _asset!.Parameters[i].Type;
            bool fits = actual == wanted || (wanted == AnimationParameterType.Bool && actual == AnimationParameterType.Trigger);
            if (fits)
            {
                return i;
            }
            if (FirstMiss(name))
            {
                Log.Warning($"Animation parameter '{name}' of '{_asset.Name}' on '{Object.Name}' is a {actual}, not a {wanted}.");
            }
            return -1;
        }
        if (FirstMiss(name))
        {
            Log.Warning($"Animation controller '{_asset?.Name}' on '{Object.Name}' has no parameter '{name}'.");
        }
        return -1;
    }

    /// <summary>True the first time a name is missed, so each unknown name is reported once.</summary>
    private bool FirstMiss(string name)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        return _warned.Add(name);
    }
}
