using System.Collections.Concurrent;
using System.Reflection;

namespace GetawayGrid.Engine;

/// <summary>A named message on its way to a scene object (see <see cref="World.SendMessage"/>).</summary>
public readonly record struct SceneMessage(string ObjectName, string MethodName, string? Argument);

public sealed partial class World
{
    private readonly ConcurrentQueue<SceneMessage> _messages = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> ReceiverCache = new();

    /// <summary>
    /// Sends a message by name to the active scene object named <paramref name="objectName"/>
    /// (found as <see cref="Find"/> finds it): each of its enabled components with a method called
    /// <paramref name="methodName"/> (public or not, taking no argument or one string) gets the
    /// call, in the order the components were added. Safe from any thread: messages wait in order and are
    /// delivered on the frame's thread at the start of the next frame, after input is read and the
    /// pending first-frame handlers ran, before widget events and the fixed steps. A message sent
    /// while messages are being delivered waits for the frame after.
    /// </summary>
    public void SendMessage(string objectName, string methodName, string? argument = null)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(methodName);
        _messages.Enqueue(new SceneMessage(objectName, methodName, argument));
    }

    /// <summary>Messages sent and not yet delivered.</summary>
    public int PendingMessages => _messages.Count;

    private void DeliverMessages()
    {
        // Only what was queued before delivery began: a receiver that answers with a message of its
        // own must not be able to keep this frame from ever ending.
        if (_messages.IsEmpty) return;
        for (var n = _messages.Count; n > 0 && _messages.TryDequeue(out var m); n--) Deliver(m);
    }

    private void Deliver(SceneMessage m)
    {
        var target = Find(m.ObjectName);
        if (target == null)
        {
            Log.Info($"message \"{m.MethodName}\": no active object named \"{m.ObjectName}\"");
            return;
        }
        var delivered = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c.IsDestroyed || !c.enabled) continue;
            var method = Receiver(c.GetType(), m.MethodName);
            if (method == null) continue;
            delivered = true;
            var args = method.GetParameters().Length == 0 ? null : new object?[] { m.Argument };
            Invoke(c, m.MethodName, (comp, _) =>
            {
                try { method.Invoke(comp, args); }
                catch (TargetInvocationException e) when (e.InnerException != null)
                {
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                }
            }, null);
        }
        if (!delivered) Log.Info($"message \"{m.MethodName}\": \"{m.ObjectName}\" has no receiver");
    }

    private static MethodInfo? Receiver(Type type, string name) => ReceiverCache.GetOrAdd((type, name), static key =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = key.Item1; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var mi in t.GetMethods(flags))
            {
                if (mi.Name != key.Item2 || mi.IsGenericMethodDefinition) continue;
                var ps = mi.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType == typeof(string))) return mi;
            }
        }
        return null;
    });
}
