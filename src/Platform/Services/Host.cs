using System.Collections.Concurrent;

namespace TinyQuest.Platform;

/// <summary>The native side of the app, reached by method name with int, bool and string arguments.</summary>
public interface IHostActivity
{
    /// <summary>Calls a host method; throws <see cref="HostMethodException"/> for a method the host does not have.</summary>
    object? Call(string method, object?[] args);
}

public sealed class HostMethodException(string message) : Exception(message);

/// <summary>A handle to the host activity, as handed out by the player class.</summary>
public sealed class HostObject(IHostActivity activity)
{
    public IHostActivity Activity { get; } = activity;

    public void Call(string method, params object?[] args) => Activity.Call(method, args);

    public bool CallBool(string method, params object?[] args) => Activity.Call(method, args) switch
    {
        bool b => b,
        var other => throw new HostMethodException($"host method '{method}' returned {other ?? "nothing"}, not a boolean"),
    };

    /// <summary>A String answer as is: a Java String may be null, and null comes back as null (callers read it as no answer).</summary>
    public string? CallString(string method, params object?[] args) => Activity.Call(method, args) switch
    {
        null => null,
        string s => s,
        var other => throw new HostMethodException($"host method '{method}' returned {other}, not a string"),
    };
}

/// <summary>The engine's player class: the way to the current host activity.</summary>
public static class PlayerClass
{
    public static HostObject CurrentActivity => new(Engine.Current.Host);
}

/// <summary>A host that knows no methods: every call is an error, as on a machine with no native side.</summary>
public sealed class NoHost : IHostActivity
{
    public object? Call(string method, object?[] args) => throw new HostMethodException($"host has no method '{method}'");
}

/// <summary>A host for tests: answers from a table, records every call.</summary>
public sealed class RecordingHost : IHostActivity
{
    readonly ConcurrentQueue<(string Method, object?[] Args)> calls = new();
    public Dictionary<string, Func<object?[], object?>> Methods { get; } = new();
    public IReadOnlyList<(string Method, object?[] Args)> Calls => calls.ToArray();

    public RecordingHost Answer(string method, object? value) { Methods[method] = _ => value; return this; }

    public object? Call(string method, object?[] args)
    {
        calls.Enqueue((method, args));
        if (Methods.TryGetValue(method, out var f)) return f(args);
        throw new HostMethodException($"host has no method '{method}'");
    }

    public int Count(string method) => calls.Count(c => c.Method == method);
    public void Clear() => calls.Clear();
}
