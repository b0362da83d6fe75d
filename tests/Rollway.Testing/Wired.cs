using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Xunit.Sdk;

namespace Rollway.Testing;

public static class WiredExtensions
{
    /// <summary>
    /// What the scene must have made by now (a component's <c>Instance</c>, a component on an object, a panel or a
    /// label the scene builder wires): the value itself, or a failure that names the expression when it is missing.
    /// Past it, the compiler takes the same expression as set.
    /// </summary>
    public static T Wired<T>([NotNull] this T? value, [CallerArgumentExpression(nameof(value))] string what = "") where T : class =>
        value ?? throw new XunitException($"{what} is null: the scene has not made it");
}
