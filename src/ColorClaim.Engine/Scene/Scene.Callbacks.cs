using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace ColorClaim.Engine;

// Creation, enable and disable callbacks as objects become active and inactive, each one isolated.
public sealed partial class Scene
{
    // Runs creation and enable callbacks for everything now active under obj, depth first.
    internal void ActivateTree(SceneObject obj)
    {
        if (deferred.IsHolding || !obj.IsLive || !obj.ActiveInHierarchy) return;
        foreach (var c in obj.Components.ToArray())
        {
            // A callback may have turned the object off again: the rest waits for the next activation.
            if (!obj.IsLive || !obj.ActiveInHierarchy) return;
            // One asked to go before it was ever created never is.
            if (c.State == LifecycleState.NotCreated && c.DestroyRequested) continue;
            CreateComponent(c);
            CallEnabled(c);
        }
        foreach (var child in obj.Transform.Children.ToArray())
        {
            if (!obj.IsLive || !obj.ActiveInHierarchy) return;
            if (child.SceneObject.ActiveSelf) ActivateTree(child.SceneObject);
        }
    }

    internal void DeactivateTree(SceneObject obj)
    {
        foreach (var c in obj.Components.ToArray())
        {
            // A callback may have turned the object on again: what is still enabled stays so, routines included.
            if (obj.ActiveInHierarchy) return;
            CallDisabled(c);
            if (obj.ActiveInHierarchy) return;
            Routines.StopAll(c);
        }
        foreach (var child in obj.Transform.Children.ToArray())
        {
            if (obj.ActiveInHierarchy) return;
            if (child.SceneObject.ActiveSelf) DeactivateTree(child.SceneObject);
        }
    }

    private void CreateComponent(Component c)
    {
        if (!Lifecycle.TryCreate(c)) return;
        if (HasOverride(c.GetType(), "OnFrame")) frameComponents.Add(c);
        firstFrames.Add(c);
        Invoke(c, static x => x.RunOnCreate(), "OnCreate");
    }

    internal void CallEnabled(Component c)
    {
        if (!Lifecycle.TryEnable(c)) return;
        Invoke(c, static x => x.RunOnEnabled(), "OnEnabled");
    }

    internal void CallDisabled(Component c)
    {
        if (!Lifecycle.TryDisable(c)) return;
        Invoke(c, static x => x.RunOnDisabled(), "OnDisabled");
    }

    private void Invoke(Component c, Action<Component> callback, string what)
    {
        try
        {
            callback(c);
        }
        catch (Exception ex)
        {
            Log.Error($"{what} of {c.DisplayName} failed: {ex}");
        }
    }

    private static readonly Dictionary<(Type, string), bool> OverrideCache = new();

    private static bool HasOverride([DynamicallyAccessedMembers(Component.Members)] Type type, string method)
    {
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue((type, method), out bool has)) return has;
            var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            has = m is not null && m.DeclaringType != typeof(Component);
            OverrideCache[(type, method)] = has;
            return has;
        }
    }
}
