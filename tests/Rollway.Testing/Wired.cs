#nullable enable
using System.Runtime.CompilerServices;

namespace Rollway.Testing;

public static class WiredExtensions
{
    /// <summary>
    /// What the scene must have made by now (a component's <c>Instance</c>, a component on an object, a panel or a
    /// label the scene builder wires): the value itself, or a failure that names the expression when it is missing.
    /// </summary>
    public static T Wired<T>(this T? value, [CallerArgumentExpression(nameof(value))] string what = "") where T : class =>
        value ?? throw new InvalidOperationException($"{what} is null: the scene has not made it");
}
