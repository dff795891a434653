using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using TinyGarage.Platform.Logging;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Timing;

namespace TinyGarage.Platform.Messaging;

/// <summary>
/// Named messages: a method name sent to a scene object runs on every component of that object that has a
/// method of that name, with no argument or one. Methods are resolved once per component type and compiled
/// into delegates, so a send does no reflection. A method that returns a timed sequence is started as one.
/// </summary>
public sealed class MessageDispatcher
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), Receiver?> Cache = new();
    private readonly Log _log;
    private readonly Func<int, string> _sceneName;
    private readonly FaultReport _fault;

    private readonly CallFault _callFault;

    internal MessageDispatcher(Log log, Func<int, string> sceneName, FaultReport fault, CallFault callFault)
    {
        _log = log;
        _sceneName = sceneName;
        _fault = fault;
        _callFault = callFault;
    }

    /// <summary>Whether a live component of the object has a method of that name (with no argument or one).</summary>
    public bool HasReceiver(GameObject target, string method)
    {
        var components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsDestroyed && !c.PendingRemoval && Resolve(c.GetType(), method) is not null)
                return true;
        }
        return false;
    }

    /// <summary>Whether the component has a method of that name taking no argument.</summary>
    internal static bool Takes(Component component, string method) => Resolve(component.GetType(), method)?.WithoutArgument is not null;

    /// <summary>What a call naming a method the object's components lack should have named: the components it looked on.</summary>
    internal string Expected(GameObject target, string method)
    {
        var names = new List<string>();
        foreach (var c in target.ComponentList)
        {
            if (!c.IsDestroyed && !c.PendingRemoval)
                names.Add(c.GetType().Name);
        }
        return names.Count == 0
            ? $"no component has a method {method}: the object has no components"
            : $"no component has a method {method} (components: {string.Join(", ", names)})";
    }

    /// <summary>Sends a message; returns whether any component received it.</summary>
    public bool Send(GameObject target, string method, object? argument = null, bool hasArgument = false, bool requireReceiver = true)
    {
        if (!target.Exists())
        {
            if (requireReceiver)
                _log.Error($"Fault in scene {_sceneName(target.SceneIndex)}, call SendMessage {method}: the target object is gone");
            return false;
        }
        bool received = false;
        var components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || c.PendingRemoval)
                continue;
            if (InvokeOn(c, method, argument, hasArgument, method))
                received = true;
        }
        if (!received && requireReceiver)
            _callFault(target, null, $"SendMessage {method}", Expected(target, method));
        return received;
    }

    /// <summary>Invokes a method by name on one component; returns false when it has no such method.</summary>
    internal bool InvokeOn(Component component, string method, object? argument, bool hasArgument, string callback)
    {
        var receiver = Resolve(component.GetType(), method);
        if (receiver is null)
            return false;
        var invoker = hasArgument ? receiver.WithArgument ?? receiver.WithoutArgument : receiver.WithoutArgument;
        if (invoker is null)
            return false;
        try
        {
            object? result = invoker(component, argument);
            if (result is IEnumerator<Wait> routine)
                component.StartSequence(routine, method);
        }
        catch (Exception e)
        {
            _fault(component, callback, e);
        }
        return true;
    }

    private static Receiver? Resolve(Type type, string method) =>
        Cache.GetOrAdd((type, method), static key => Build(key.Type, key.Name));

    private static Receiver? Build(Type type, string name)
    {
        Func<Component, object?, object?>? none = null, one = null;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                    continue;
                var ps = m.GetParameters();
                if (ps.Length == 0)
                    none ??= Compile(type, m, null);
                else if (ps.Length == 1)
                    one ??= Compile(type, m, ps[0].ParameterType);
            }
        }
        return none is null && one is null ? null : new Receiver(none, one);
    }

    private static Func<Component, object?, object?> Compile(Type type, MethodInfo method, Type? parameterType)
    {
        var component = Expression.Parameter(typeof(Component), "component");
        var argument = Expression.Parameter(typeof(object), "argument");
        var instance = Expression.Convert(component, type);
        Expression call = parameterType is null
            ? Expression.Call(instance, method)
            : Expression.Call(instance, method, ConvertArgument(argument, parameterType));
        Expression body = method.ReturnType == typeof(void)
            ? Expression.Block(call, Expression.Constant(null, typeof(object)))
            : Expression.Convert(call, typeof(object));
        return Expression.Lambda<Func<Component, object?, object?>>(body, component, argument).Compile();
    }

    private static Expression ConvertArgument(ParameterExpression argument, Type parameterType)
    {
        if (!parameterType.IsValueType)
            return Expression.TypeAs(argument, parameterType);
        // A value-type parameter gets its default when the argument is missing or of another type.
        return Expression.Condition(
            Expression.TypeIs(argument, parameterType),
            Expression.Unbox(argument, parameterType),
            Expression.Default(parameterType));
    }

    private sealed record Receiver(Func<Component, object?, object?>? WithoutArgument, Func<Component, object?, object?>? WithArgument);
}
