using System.Numerics;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Input;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Messaging;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Rendering;
using TinyGarage.Platform.SceneFiles;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;
using TinyGarage.Platform.Timing;
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Platform.Hosting;

/// <summary>
/// The engine: the loaded scene and the objects that survive loads, and the frame that drives them.
/// The frame's systems and their order are listed in one place, <see cref="Hosting.Frame"/> (Hosting/Frame.cs):
/// read that first. Drawing (<see cref="Render"/>) is separate and reads the state the frame left.
/// </summary>
public sealed partial class Engine : Hosting.IGameLoop, ICameraView, IScene
{
    private readonly Dictionary<Type, Func<object>> _systemsByType;
    private readonly List<GameObject> _objects = new();
    private readonly List<GameObject> _pendingDestroy = new();
    private readonly List<Component> _pendingRemoval = new();
    private readonly List<IOverlay> _overlays = new();
    private readonly SceneBuilder _builder;
    private readonly Hosting.Frame _frame;
    private long _nextOrder;
    private long _nextComponentOrder;
    private int? _pendingScene;
    private bool _paused;
    private bool _cursorVisible = true;

    public Engine(Hosting.EngineSetup setup)
    {
        ContentRoot = setup.ContentRoot;
        Log = new Log(setup.LogSink);
        Registry = setup.Registry;
        Host = setup.Host;
        AudioDevice = setup.Audio;
        Random = new GameRandom(setup.RandomKey);
        Language = setup.Language ?? Texts.Languages.English;
        Scenes = setup.Scenes ?? SceneCatalog.Load(ContentRoot, Registry);
        Clock = new FrameClock();
        FaultReport fault = ReportFault;
        CallFault callFault = ReportCallFault;
        Messages = new MessageDispatcher(Log, Scenes.NameOf, fault, callFault);
        Sequences = new SequenceRunner(Clock, fault, callFault);
        Timers = new TimerRunner(Clock, (owner, method) => Messages.InvokeOn(owner, method, null, hasArgument: false, callback: method), MessageDispatcher.Takes, callFault);
        Tweens = new TweenRunner(Clock, Messages, fault, callFault);
        Audio = new AudioSystem(Clock, setup.Audio);
        Physics2D = new Physics.TriggerSystem(fault);
        Pointer = new PointerInput(this, _overlays, Physics2D, PressBack, fault) { RealClock = () => RealTime };
        Actions = new ActionInput { Gamepads = setup.Host.Gamepads };
        Physics3D = new Physics.PhysicsWorld3D(Clock, this, () => Pointer.ScreenPosition, () => _transformChanges, fault);
        _calls = new ComponentCalls(fault);
        _animators = new SpriteAnimators();
        _particles = new ParticleRunner(Physics3D);
        _sprites = new Hosting.SpritePass();
        _world = new WorldPass3D();
        _systems = new Hosting.ComponentSystems([_calls, _animators, _particles, Physics2D, Physics3D, Audio, _sprites, _world]);
        _builder = new SceneBuilder(this);
        View = ScreenView.Game(1280, 720);
        _frame = new Hosting.Frame(this);
        _systemsByType = new()
        {
            [typeof(TweenRunner)] = () => Tweens,
            [typeof(AudioSystem)] = () => Audio,
            [typeof(PointerInput)] = () => Pointer,
            [typeof(MessageDispatcher)] = () => Messages,
            [typeof(Physics.PhysicsWorld3D)] = () => Physics3D,
            [typeof(Physics.TriggerSystem)] = () => Physics2D,
            [typeof(UiLayer)] = () => Ui,
        };
    }

    /// <inheritdoc/>
    public T System<T>()
        where T : class =>
        _systemsByType.TryGetValue(typeof(T), out var system)
            ? (T)system()
            : throw new InvalidOperationException($"the engine has no system of type {typeof(T).Name}");

    /// <summary>
    /// The game's single instances, kept for this engine's whole run: each engine has its own, and a game's
    /// accessors reach them from the component (or engine) that asks, never from an engine found by thread.
    /// </summary>
    public SingleInstances Singles { get; } = new();

    public string ContentRoot { get; }

    public Log Log { get; }

    internal ComponentRegistry Registry { get; }

    public SceneCatalog Scenes { get; }

    public ArtLibrary Art => Scenes.Art;

    public SoundLibrary Sounds => Scenes.Sounds;

    public Hosting.IHostServices Host { get; }

    internal IAudioDevice AudioDevice { get; }

    public GameRandom Random { get; }

    public FrameClock Clock { get; }

    public SequenceRunner Sequences { get; }

    public TimerRunner Timers { get; }

    public MessageDispatcher Messages { get; }

    public TweenRunner Tweens { get; }

    public PointerInput Pointer { get; }

    /// <summary>The input layer of actions: keys, switches and gamepads, mapped, debounced and scanned.</summary>
    public ActionInput Actions { get; }

    public AudioSystem Audio { get; }

    public Physics.TriggerSystem Physics2D { get; }

    public Physics.PhysicsWorld3D Physics3D { get; }

    /// <summary>The window and camera view that screen points are converted through.</summary>
    public ScreenView View { get; private set; }

    /// <summary>The main camera of the loaded scene.</summary>
    public Camera MainCamera { get; private set; } = Camera.Default2D;

    /// <summary>Build index of the loaded scene; -1 before the first load.</summary>
    public int SceneIndex { get; private set; } = -1;

    internal Color Background { get; private set; } = Color.Black;

    public bool QuitRequested { get; private set; }

    internal bool CursorVisible => _cursorVisible;

    /// <summary>Every live object: the loaded scene's and the survivors, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    public int ComponentCount
    {
        get
        {
            int n = 0;
            foreach (var o in _objects)
                n += o.ComponentList.Count;
            return n;
        }
    }

    public string SceneName(int index) => Scenes.NameOf(index);

    // ----- objects -----

    /// <summary>Finds an object by exact name among the loaded scene and the survivors; missing is a content fault.</summary>
    public GameObject Find(string name) =>
        TryFind(name) ?? throw new MissingSceneContentException($"Scene {SceneName(SceneIndex)} has no object named \"{name}\"");

    public GameObject? TryFind(string name)
    {
        var list = _objects;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.PendingDestroy && string.Equals(o.Name, name, StringComparison.Ordinal))
                return o;
        }
        return null;
    }

    /// <summary>The first active object with that tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        var list = _objects;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.PendingDestroy && o.ActiveInHierarchy && string.Equals(o.Tag, tag, StringComparison.Ordinal))
                return o;
        }
        return null;
    }

    /// <summary>Creates an empty object in the loaded scene (or under a parent).</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var obj = new GameObject(this, name) { Order = _nextOrder++, SceneIndex = SceneIndex };
        _objects.Add(obj);
        if (parent is not null)
            obj.SetParent(parent, keepWorldPosition: false);
        return obj;
    }

    /// <summary>Marks a root object (and so its children) to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj) => obj.Root.SurvivesLoads = true;

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed || obj.PendingDestroy)
            return;
        MarkDestroy(obj);
    }

    private void MarkDestroy(GameObject obj)
    {
        obj.PendingDestroy = true;
        _pendingDestroy.Add(obj);
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
            MarkDestroy(children[i]);
    }

    internal T AddComponent<T>(GameObject obj, T component, Action<Component>? settings)
        where T : Component
    {
        AttachComponent(obj, component, settings);
        Awaken(component);
        return component;
    }

    internal void AttachComponent(GameObject obj, Component component, Action<Component>? settings)
    {
        component.Attach(obj);
        component.AddOrder = _nextComponentOrder++;
        obj.ComponentList.Add(component);
        settings?.Invoke(component);
        _systems.Add(component);
    }

    internal void Awaken(Component component)
    {
        if (component.IsDestroyed || component.PendingRemoval)
            return;
        try
        {
            component.Awake();
        }
        catch (Exception e)
        {
            ReportFault(component, "Awake", e);
        }
    }

    /// <summary>Removes a component at the end of the frame; it gets no more calls from now on.</summary>
    public void RemoveComponent(Component component)
    {
        if (component.IsDestroyed || component.PendingRemoval)
            return;
        component.PendingRemoval = true;
        _pendingRemoval.Add(component);
    }

    // ----- overlays, cursor, quitting -----

    /// <summary>Adds a screen layer over the game (the game's own: the focus ring, the grown-ups' settings page).</summary>
    public void AddOverlay(IOverlay overlay) => _overlays.Add(overlay);

    public void RemoveOverlay(IOverlay overlay) => _overlays.Remove(overlay);

    public IReadOnlyList<IOverlay> Overlays => _overlays;

    public void SetCursorVisible(bool visible)
    {
        _cursorVisible = visible;
        Host.SetCursorVisible(visible);
    }

    public void Quit() => QuitRequested = true;

    /// <summary>What the back key does: the game registers a handler (the scene's Back button, quitting from the menu).</summary>
    public Action<Engine>? BackHandler { get; set; }

    // The back key, as the pointer's input step reads it from the queue.
    private void PressBack()
    {
        if (BackHandler is not { } handler)
            return;
        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            Log.Error($"Fault in scene {SceneName(SceneIndex)}, back key handler: {e.GetType().Name}: {e.Message}");
        }
    }

    // ----- scenes -----

    /// <summary>Asks for a scene by build index; it replaces the current one at the end of this frame.</summary>
    public void LoadScene(int index)
    {
        if (!Scenes.Contains(index))
            throw new ArgumentOutOfRangeException(nameof(index), $"there is no scene with build index {index}");
        _pendingScene = index;
    }

    /// <summary>Loads a scene at once (start-up, tests): the old scene ends, the new one is created and awake.</summary>
    public void LoadSceneNow(int index)
    {
        if (!Scenes.Contains(index))
            throw new ArgumentOutOfRangeException(nameof(index), $"there is no scene with build index {index}");
        _pendingScene = null;
        // A scene is built outside the batch of the system that asked for it: its components are attached to
        // their systems as they are made, before any of them is awake, as when the game starts.
        _systems.Flush();
        bool batching = _systems.Batching;
        _systems.Batching = false;
        try
        {
            EndScene();
            SceneIndex = index;
            var definition = Scenes.Get(index);
            Log.Info($"Scene {index}: {definition.Name}");
            Background = definition.Background;
            MainCamera = definition.Camera;
            _builder.Build(definition);
            ProcessDestroys();
        }
        finally
        {
            _systems.Batching = batching;
        }
    }

    private void EndScene()
    {
        Pointer.Cancel();
        foreach (var o in _objects)
        {
            if (!o.Root.SurvivesLoads)
                MarkDestroy(o);
        }
        ProcessDestroys();
    }

    // ----- the frame -----

    public void SetWindowSize(int width, int height) => View = View with { WindowWidth = width, WindowHeight = height };

    public void PointerDown(Vector2 screen) => Pointer.Enqueue(PointerEventKind.Down, screen);

    public void PointerMove(Vector2 screen) => Pointer.Enqueue(PointerEventKind.Move, screen);

    public void PointerUp(Vector2 screen) => Pointer.Enqueue(PointerEventKind.Up, screen);

    public void BackPressed() => Pointer.EnqueueBack();

    public void KeyPressed(InputKey key) => Actions.KeyPressed(key);

    public void BackReleased() => Pointer.EnqueueBackUp();

    /// <summary>Seconds of frames run, also while an overlay stops game time (not while the host pauses the engine).</summary>
    public double RealTime { get; internal set; }

    /// <summary>Turns every sound off, or on again; it stays so for the run, across scenes (nothing is stored).</summary>
    public void ToggleSound()
    {
        Audio.Muted = !Audio.Muted;
        Log.Info(Audio.Muted ? "Sound off" : "Sound on");
    }

    public void SetPaused(bool paused)
    {
        _paused = paused;
        AudioDevice.SetPaused(paused || OverlayPausesGame());
    }

    internal bool IsPaused => _paused;

    internal bool OverlayPausesGame()
    {
        foreach (var o in _overlays)
        {
            if (o.IsShown && o.PausesGame)
                return true;
        }
        return false;
    }

    /// <summary>Runs one frame of the given length: the systems of <see cref="Hosting.Frame"/>, in its order.</summary>
    public void Step(float deltaSeconds)
    {
        if (_paused)
            return;
        if (SceneIndex < 0)
            LoadSceneNow(0);
        _frame.Step(deltaSeconds);
    }

    /// <summary>The scene asked for during this frame replaces the loaded one.</summary>
    internal void SwitchSceneIfAsked()
    {
        if (_pendingScene is int next)
            LoadSceneNow(next);
    }

    internal void ProcessDestroys()
    {
        if (_pendingRemoval.Count > 0)
        {
            for (int i = 0; i < _pendingRemoval.Count; i++)
            {
                var c = _pendingRemoval[i];
                if (c.IsDestroyed)
                    continue;
                FinishComponent(c);
                c.GameObject.ComponentList.Remove(c);
            }
            _pendingRemoval.Clear();
        }
        if (_pendingDestroy.Count == 0)
            return;
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            var obj = _pendingDestroy[i];
            if (obj.IsDestroyed)
                continue;
            foreach (var c in obj.ComponentList)
            {
                if (!c.IsDestroyed)
                    FinishComponent(c);
            }
        }
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            var obj = _pendingDestroy[i];
            if (obj.IsDestroyed)
                continue;
            obj.IsDestroyed = true;
            Tweens.StopOn(obj);
            Sequences.StopAllOf(obj);
            if (obj.Parent is { PendingDestroy: false })
                obj.SetParent(null, keepWorldPosition: false);
        }
        _pendingDestroy.Clear();
        _objects.RemoveAll(static o => o.IsDestroyed);
        _sprites.Compact();
    }

    private void FinishComponent(Component c)
    {
        c.PendingRemoval = true;
        try
        {
            c.OnDestroy();
        }
        catch (Exception e)
        {
            ReportFault(c, "OnDestroy", e);
        }
        Sequences.StopAll(c);
        Timers.Cancel(c);
        _systems.Remove(c);
        c.IsDestroyed = true;
    }

    /// <summary>Logs a fault of a callback with its scene, object, component and callback; the game goes on.</summary>
    internal void ReportFault(Component component, string callback, Exception e)
    {
        Log.Error($"Fault in scene {SceneName(SceneIndex)}, object \"{SafeName(component)}\", component {component.GetType().Name}, callback {callback}: {e.GetType().Name}: {e.Message}");
    }

    /// <summary>
    /// Logs a call that names what its target does not have (an unknown setting, a value of the wrong type, a method
    /// no component has), with the scene, the object and component it was made on, and what was expected.
    /// </summary>
    internal void ReportCallFault(GameObject target, Component? component, string call, string problem)
    {
        string on = component is null ? "" : $", component {component.GetType().Name}";
        Log.Error($"Fault in scene {SceneName(SceneIndex)}, object \"{target.Name}\"{on}, call {call}: {problem}");
    }

    private static string SafeName(Component component)
    {
        try
        {
            return component.GameObject.Name;
        }
        catch (InvalidOperationException)
        {
            return "(detached)";
        }
    }

    // ----- drawing -----

    public void Render(IRenderer renderer)
    {
        var view = View with { CameraCenter = new Vector2(MainCamera.Position.X, MainCamera.Position.Y), HalfHeight = MainCamera.HalfHeight };
        renderer.BeginFrame(view, Background);
        DrawScene(renderer);
        renderer.BeginOverlays();
        for (int i = 0; i < _overlays.Count; i++)
        {
            if (_overlays[i].IsShown)
                _overlays[i].Draw(renderer, view);
        }
        renderer.EndFrame();
    }
}
