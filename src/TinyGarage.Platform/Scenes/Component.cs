using TinyGarage.Platform.Hosting;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Timing;

namespace TinyGarage.Platform.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The engine calls, in this life:
/// <list type="number">
/// <item><see cref="Awake"/> when created, after the scene's settings were applied (scene objects are all
/// created before any Awake, so siblings can find each other);</item>
/// <item><see cref="Start"/> on its first frame (the first first-frame phase after creation);</item>
/// <item><see cref="Update"/> every frame after that while the object is active;</item>
/// <item><see cref="OnPointerDown"/>, <see cref="OnPointerDrag"/> (every frame the press is held, moving or not, from
/// the frame after the press) and <see cref="OnPointerUp"/> for presses on the object's collider;</item>
/// <item><see cref="OnTriggerEnter2D"/> when another collider starts touching a trigger on the object;</item>
/// <item><see cref="OnParticleCollision"/> when particles of a system on the object hit something;</item>
/// <item><see cref="OnDestroy"/> when it or its object is destroyed, or its scene is replaced.</item>
/// </list>
/// An exception thrown from any of these is logged with scene, object, component and callback; the frame goes on.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>The object this component is on.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");

    /// <summary>The object this component is on; null before it is attached.</summary>
    internal GameObject? AttachedObject => _gameObject;

    public Transform Transform => GameObject.Transform;

    public Engine Engine => GameObject.Engine;

    /// <summary>The engine as the subsystems below it see it (see <see cref="IScene"/>).</summary>
    public IScene Scene => GameObject.Scene;

    /// <summary>A disabled component gets no calls (a disabled button ignores taps but stays visible).</summary>
    public bool Enabled { get; set; } = true;

    internal bool Started { get; set; }

    internal bool PendingRemoval { get; set; }

    /// <summary>Attached to the systems that keep its type (see <see cref="Hosting.ComponentSystems"/>).</summary>
    internal bool InSystems { get; set; }

    /// <summary>When it was added, among all components of its engine: the order of an object's components.</summary>
    internal long AddOrder { get; set; }

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>Created: settings are applied, the object is in its scene.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>The first frame of this component.</summary>
    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void OnPointerDown()
    {
    }

    protected internal virtual void OnPointerDrag()
    {
    }

    protected internal virtual void OnPointerUp()
    {
    }

    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    protected internal virtual void OnParticleCollision(GameObject other)
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Starts a timed sequence on this component; it runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator<Wait> routine, string? name = null) =>
        Engine.Sequences.Start(this, routine, name);

    /// <summary>Starts the sequence returned by this component's method of that name (no arguments).</summary>
    public Sequence StartSequence(string methodName) => Engine.Sequences.StartByName(this, methodName);

    /// <summary>Stops every running sequence of this component started under that name.</summary>
    public void StopSequence(string name) => Engine.Sequences.Stop(this, name);

    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    /// <summary>Calls a method of this component by name after a delay, then every period seconds, while it exists.</summary>
    public void InvokeRepeating(string methodName, float delay, float period) =>
        Engine.Timers.Add(this, methodName, delay, period);

    public void CancelInvoke() => Engine.Timers.Cancel(this);

    /// <summary>Finds an object of the loaded scene (or a surviving one) by exact name; missing is a content fault.</summary>
    protected GameObject Find(string name) => Engine.Find(name);

    public override string ToString() => $"{GetType().Name} on \"{_gameObject?.Name}\"";
}
