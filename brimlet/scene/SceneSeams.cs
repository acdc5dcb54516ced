using System;
using System.Reflection;
using Tavrel.Engine;

namespace Tavrel.Brimlet.SceneSetup;

/// <summary>
/// Where the scene hands a part of itself to that part's own builder (the screens, the quest layer, the
/// tutorial). A builder is a static class with a static <c>Build</c> whose parameters are any of: the parent
/// <see cref="Transform"/>, the <see cref="BuiltScene"/> so far, the content folder (other parameters must have defaults). Without a builder the part
/// gets its bare handler so the rest of the game still finds it.
/// </summary>
internal static class SceneSeams
{
    public static T BuildOrBare<T>(string builderType, Transform parent, BuiltScene scene) where T : Component, new()
    {
        var builder = typeof(SceneSeams).Assembly.GetType(builderType);
        var build = builder?.GetMethod("Build", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static);
        if (build != null)
        {
            var parameters = build.GetParameters();
            var args = new object[parameters.Length];
            bool fits = true;
            for (int i = 0; i < parameters.Length && fits; i++)
            {
                var p = parameters[i].ParameterType;
                if (p == typeof(Transform)) args[i] = parent;
                else if (p == typeof(GameObject)) args[i] = parent.gameObject;
                else if (p == typeof(BuiltScene)) args[i] = scene;
                else if (p == typeof(string)) args[i] = scene.ContentDir;
                else if (parameters[i].HasDefaultValue) args[i] = parameters[i].DefaultValue;
                else fits = false;
            }
            if (fits)
            {
                object made;
                try { made = build.Invoke(null, args); }
                catch (TargetInvocationException e) when (e.InnerException != null)
                {
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                    throw;
                }
                var handler = made as T ?? (made as Component)?.GetComponentInChildren<T>(true) ?? (made as GameObject)?.GetComponentInChildren<T>(true)
                    ?? parent.gameObject.GetComponentInChildren<T>(true);
                if (handler != null) return handler;
                Log.Warning("SceneBuilder: " + builderType + ".Build made no " + typeof(T).Name + "; using a bare one.");
            }
            else Log.Warning("SceneBuilder: " + builderType + ".Build takes parameters the scene cannot give; using a bare " + typeof(T).Name + ".");
        }
        var go = new GameObject(typeof(T).Name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<T>();
    }
}
