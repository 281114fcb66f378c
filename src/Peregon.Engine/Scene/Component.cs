using System.Collections;

namespace Peregon.Engine;

/// <summary>
/// Behaviour attached to a scene object. Start runs once before the first update of a component that
/// is enabled on an active object (also when that happens later); Update runs every frame while it is.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal bool started;

    public SceneObject Object { get; private set; } = null!;
    public Node Node => Object.Node;
    public string name => Object.Name;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Object is not null && Object.ActiveInHierarchy)
            {
                if (value) OnEnable(); else OnDisable();
            }
        }
    }

    /// <summary>True when the engine runs this component's per-frame work.</summary>
    public bool IsActiveAndEnabled => enabled && Object is not null && Object.ActiveInHierarchy;

    public Runtime Runtime => Object.Runtime ?? throw new InvalidOperationException($"'{Object.Name}' is not in a running scene.");
    public FrameClock Time => Runtime.Clock;
    public EngineRandom Random => Runtime.Random;
    public SettingsStore Settings => Runtime.Settings;
    public SceneLoader Scenes => Runtime.Scenes;
    public Log Log => Runtime.Log;
    public InputState Input => Runtime.Input;

    internal void Attach(SceneObject owner) { Object = owner; Awake(); }

    internal void ActiveChanged(bool nowActive)
    {
        if (nowActive) OnEnable(); else OnDisable();
    }

    /// <summary>Called once when the component is added to its object.</summary>
    protected virtual void Awake() { }
    /// <summary>Called once, before the first update, when the scene starts or the component is first enabled.</summary>
    public virtual void Start() { }
    /// <summary>Called every frame while the component is enabled on an active object.</summary>
    public virtual void Update() { }
    /// <summary>Called after every component's Update in a frame.</summary>
    public virtual void LateUpdate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }

    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);
    public void StopRoutine(Routine routine) => Runtime.Routines.Stop(routine);
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> seconds; the name serves CancelInvoke and IsInvoking.</summary>
    public void Invoke(string name, Action action, float delay) => Runtime.Invocations.Add(this, name, action, delay, -1f);
    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds and then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string name, Action action, float delay, float rate) => Runtime.Invocations.Add(this, name, action, delay, rate);
    public void CancelInvoke(string? name = null) => Runtime.Invocations.Cancel(this, name);
    public bool IsInvoking(string name) => Runtime.Invocations.IsInvoking(this, name);

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
}
