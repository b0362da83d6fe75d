using Rollway.Engine;
using Xunit.Sdk;

namespace Rollway.Testing;

/// <summary>Reaching parts that a test's own scene is known to hold, failing the test (not a null dereference) when one is missing.</summary>
public static class Components
{
    /// <summary>The object's live component of a type.</summary>
    public static T Required<T>(this SceneObject obj) where T : class =>
        obj.GetComponent<T>() ?? throw new XunitException($"{obj.Name} has no {typeof(T).Name}");

    /// <summary>The live component of a type on the component's own object.</summary>
    public static T Required<T>(this Component c) where T : class => c.SceneObject.Required<T>();

    /// <summary>The first active object of the running scenes with this name.</summary>
    public static SceneObject Named(string name) =>
        SceneObject.Find(name) ?? throw new XunitException($"no active object named {name}");
}
