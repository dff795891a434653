namespace TinyGarage.Platform.Scenes;

/// <summary>
/// A system of the frame that keeps the components of its kinds: the 2D triggers keep the 2D colliders, audio
/// the sources, the 3D world its meshes, lights and billboards, and so on. The engine asks a system once per
/// component type whether it keeps that type, then tells it, in one place, when such a component joins a live
/// object (<see cref="Attach"/>) and when it leaves, removed or with its object destroyed (<see cref="Detach"/>,
/// called before the component counts as destroyed). A component added while a system of the frame steps joins
/// the systems once that step is over, so no system's list changes while it is walked.
/// </summary>
internal interface IComponentSystem
{
    /// <summary>Whether this system keeps components of that type (asked once per type).</summary>
    bool Keeps(Type type);

    void Attach(Component component);

    void Detach(Component component);
}

/// <summary>How a system reports a fault of a component's callback: it is logged, and the frame goes on.</summary>
internal delegate void FaultReport(Component component, string callback, Exception e);

/// <summary>
/// How a call that names something its target lacks is reported (an unknown tween setting, a value of the wrong
/// type, a method no component has): the object and component called, the call, and what it should have been.
/// The call goes on with what it could use; the fault is logged and the frame goes on.
/// </summary>
internal delegate void CallFault(Scenes.GameObject target, Component? component, string call, string problem);
