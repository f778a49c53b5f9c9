using System.Collections.Concurrent;
using System.Reflection;

namespace TopBins.Platform;

/// <summary>
/// A component method bound to an animation event's name: found by reflection once per type and
/// name, then called through a delegate so firing an event allocates nothing.
/// </summary>
internal sealed class EventReceiver
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly Action? _none;
    private readonly Action<string>? _text;
    private readonly Action<int>? _integer;
    private readonly Action<float>? _number;
    private readonly Action<AnimationEvent>? _event;

    private EventReceiver(Component target, MethodInfo method)
    {
        Target = target;
        var parameters = method.GetParameters();
        if (parameters.Length == 0) { _none = method.CreateDelegate<Action>(target); return; }
        var type = parameters[0].ParameterType;
        if (type == typeof(string)) _text = method.CreateDelegate<Action<string>>(target);
        else if (type == typeof(int)) _integer = method.CreateDelegate<Action<int>>(target);
        else if (type == typeof(float)) _number = method.CreateDelegate<Action<float>>(target);
        else _event = method.CreateDelegate<Action<AnimationEvent>>(target);
    }

    public Component Target { get; }

    public void Invoke(AnimationEvent ev)
    {
        if (_none != null) _none();
        else if (_text != null) _text(ev.StringParameter);
        else if (_integer != null) _integer(ev.IntParameter);
        else if (_number != null) _number(ev.FloatParameter);
        else _event?.Invoke(ev);
    }

    /// <summary>Every component of the object with a method of that name that an event can call.</summary>
    public static EventReceiver[] Find(GameObject obj, string functionName)
    {
        var found = new List<EventReceiver>();
        foreach (var component in obj.Components)
        {
            if (component.IsDestroyed) continue;
            var method = Methods.GetOrAdd((component.GetType(), functionName), static key => Lookup(key.Item1, key.Item2));
            if (method != null) found.Add(new EventReceiver(component, method));
        }
        return found.ToArray();
    }

    private static MethodInfo? Lookup(Type type, string name)
    {
        // Private methods count too, on the type and on its bases, the nearest first.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
                if (m.Name == name && Fits(m)) return m;
        }
        return null;
    }

    private static bool Fits(MethodInfo m)
    {
        if (m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) return false;
        var parameters = m.GetParameters();
        if (parameters.Length == 0) return true;
        if (parameters.Length > 1) return false;
        var type = parameters[0].ParameterType;
        return type == typeof(string) || type == typeof(int) || type == typeof(float) || type == typeof(AnimationEvent);
    }
}
