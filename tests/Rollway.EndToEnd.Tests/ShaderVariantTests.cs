/*
 * Checks that the shaders the game relies on are registered, then compiles the variants of each
 * registered shader in the shared window. The theory takes its cases from the registry, so a newly
 * registered shader is covered without editing the tests.
 */
using Rollway.Engine;
using Rollway.Engine.Backends.Raylib;

namespace Rollway.EndToEnd.Tests;

[Collection("window")]
public class ShaderVariantTests(WindowFixture window)
{
    public static TheoryData<string> ShaderNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in Shader.AllNames()) data.Add(name);
        return data;
    }

    [Fact]
    public void The_game_ships_its_shaders()
    {
        var names = Shader.AllNames();
        foreach (var name in new[] { "Standard", "Effects/Trail", "Vortubia/Vortube2Alpha", "Vortubia/Vortube2AlphaCurved", "Vortubia/Vortube2", "Vortubia/TunnelCapAlpha", "Vortubia/TunnelCap" })
            Assert.Contains(name, names);
    }

    [DisplayTheory]
    [MemberData(nameof(ShaderNames))]
    public void Every_keyword_combination_compiles(string name)
    {
        // Reading Host opens the window on first use, which gives this thread the GL context that
        // compiling needs.
        _ = window.Host;
        var shader = Shader.Find(name);
        Assert.NotNull(shader);
        var failed = RaylibShaderCheck.FailedVariants(shader);
        Assert.True(failed.Count == 0, $"{name} does not compile with [{string.Join("], [", failed)}]");
    }
}
