/*
 * Checks how shader source text becomes a Shader and how shaders are found by name on disk. The
 * parsing tests go through Parse, which feeds a source and an in-memory include table to
 * Shader.FromSource, so they touch no files. The lookup tests write small folders under the temp
 * path, point the static Shader.Folder at them and put the old folder back in a finally block
 * before deleting anything. The last test runs the same lookup over the game's own shader folder,
 * which RepoPaths finds by walking up from the test output.
 */
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Rendering;

[Collection(ProcessWide.Name)] // some tests point the shader folder elsewhere
public class ShaderTests
{
    /// <summary>
    /// The closing quotes set the indentation that is cut off, so each directive starts in the
    /// first column of the parsed source. The two multi_compile lines give one group of two choices
    /// and one group of three, which the variant tests count on.
    /// </summary>
    const string TunnelLike = """
        // test shader
        #pragma queue 2999
        #pragma blend alpha
        #pragma cull off
        #pragma multi_compile _ BLEND_IN_ORDER
        #pragma multi_compile COUNT_1 COUNT_2 COUNT_3
        #pragma property _Color color 1 0.5 0.25 1
        #pragma property _Tex texture black
        #include "lib/a.glslh"
        uniform vec4 _Color;
        uniform sampler2D _Tex;
        uniform int _Behind;
        #ifdef VERTEX
        void main() { gl_Position = vec4(0.0); }
        #endif
        """;

    /// <summary>
    /// The two includes name each other, so a parser that followed includes blindly would not end.
    /// Each also declares one uniform, which shows whether its text was taken in.
    /// </summary>
    static readonly Dictionary<string, string> Files = new()
    {
        ["lib/a.glslh"] = "#include \"lib/b.glslh\"\nuniform float _FromA;\n",
        ["lib/b.glslh"] = "#include \"lib/a.glslh\"\nuniform vec2 _FromB;\n",
    };

    /// <summary>
    /// A path that is not in Files gives null, which is how the parser learns that an include is
    /// missing.
    /// </summary>
    static Shader Parse(string src = TunnelLike) => Shader.FromSource("Test/Tunnel", src, p => Files.GetValueOrDefault(p));

    [Fact]
    public void Directives_set_the_shaders_defaults_and_leave_the_GLSL()
    {
        var s = Parse();
        Assert.Equal(2999, s.RenderQueue);
        Assert.Equal(BlendMode.Alpha, s.Blend);
        Assert.Equal(CullMode.Off, s.Cull);
        // The source has no directive for depth writes, so this value comes from the parser and
        // not from a line of its own.
        Assert.False(s.ZWrite);
        string glsl = s.StageSource(true, "");
        Assert.DoesNotContain("#pragma", glsl);
        Assert.DoesNotContain("#include", glsl);
        Assert.Contains("uniform float _FromA;", glsl);
        // b is reached through a, and a is named again from b; exactly one match proves that the
        // cycle was cut without pasting b twice.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(glsl, "_FromB;"));
    }

    [Fact]
    public void Uniforms_are_listed_with_their_types()
    {
        // The list also has to hold uniforms that arrive through includes: _FromA is one include
        // deep, _FromB two. ToDictionary throws on a repeated name, so a uniform listed twice
        // fails here too.
        var s = Parse();
        var types = s.Uniforms.ToDictionary(u => u.Name, u => u.Type);
        Assert.Equal(UniformType.Vec4, types["_Color"]);
        Assert.Equal(UniformType.Sampler2D, types["_Tex"]);
        Assert.Equal(UniformType.Int, types["_Behind"]);
        Assert.Equal(UniformType.Float, types["_FromA"]);
        Assert.Equal(UniformType.Vec2, types["_FromB"]);
    }

    [Fact]
    public void Keywords_become_defines_right_after_the_version_line()
    {
        var lines = Parse().StageSource(false, "BLEND_IN_ORDER COUNT_2").Split('\n');
        // The order counts: GLSL wants the version line before anything but comments and blank
        // space, then come the stage define and the keywords. Passing false gives the FRAGMENT
        // define.
        Assert.Equal(new[] { "#version 330", "#define FRAGMENT", "#define BLEND_IN_ORDER", "#define COUNT_2" }, lines[..4]);
    }

    /// <summary>
    /// A key holds one choice for each group, joined by spaces in the order the groups are
    /// declared, not the order of enabling. With nothing enabled the first group falls to "_",
    /// which adds no text, and the second to its first keyword, giving "COUNT_1". With COUNT_3 and
    /// COUNT_2 both on, COUNT_2 wins because it is declared earlier.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "COUNT_1")]
    [InlineData(new[] { "COUNT_3" }, "COUNT_3")]
    [InlineData(new[] { "COUNT_2", "BLEND_IN_ORDER" }, "BLEND_IN_ORDER COUNT_2")]
    [InlineData(new[] { "COUNT_3", "COUNT_2" }, "COUNT_2")]          // first of the group wins
    [InlineData(new[] { "UNKNOWN", "COUNT_1" }, "COUNT_1")]          // undeclared keywords do not make variants
    public void Variant_keys_pick_one_keyword_a_group(string[] enabled, string key) =>
        Assert.Equal(key, Parse().VariantKey(enabled));

    [Fact]
    public void All_variants_are_the_product_of_the_groups()
    {
        var keys = Parse().AllVariantKeys();
        // Two choices times three make 6. The "_" choice leaves no trace in a key, so plain
        // "COUNT_1" is one of them.
        Assert.Equal(6, keys.Count);
        Assert.Contains("COUNT_1", keys);
        Assert.Contains("BLEND_IN_ORDER COUNT_3", keys);
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }

    /// <summary>
    /// Each source breaks one rule: a version line of its own, an include the table lacks, an
    /// unknown blend name, and a property without a default value. The message must contain the
    /// offending word so that the shader's writer can find it.
    /// </summary>
    [Theory]
    [InlineData("#version 330\nvoid main(){}", "#version")]
    [InlineData("#include \"missing.glslh\"", "missing.glslh")]
    [InlineData("#pragma blend sideways", "sideways")]
    [InlineData("#pragma property _X float", "_X")]
    public void Bad_sources_say_what_is_wrong(string src, string mentioned)
    {
        var e = Assert.Throws<ShaderException>(() => Parse(src));
        Assert.Contains(mentioned, e.Message);
    }

    [Fact]
    public void Find_reads_files_by_name_and_warns_once_for_missing_ones()
    {
        // A fresh GUID gives each run its own folder, so leftovers or a parallel run cannot add
        // shaders to the list checked below.
        string dir = Path.Combine(Path.GetTempPath(), "rollway-shaders-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Group"));
        string old = Shader.Folder;
        try
        {
            // The shader lies in Group but its include lies in the folder above, so include paths
            // count from Shader.Folder and not from the file that names them. The queue is given
            // by name here and reads back as 3000.
            File.WriteAllText(Path.Combine(dir, "Group", "Thing.glsl"), "#pragma queue Transparent\n#include \"inc.glslh\"\n");
            File.WriteAllText(Path.Combine(dir, "inc.glslh"), "uniform float _X;\n");
            Shader.Folder = dir;
            var s = Shader.Find("Group/Thing");
            Assert.NotNull(s);
            // A second lookup gives the same instance, so a change made to a found shader is seen
            // by others who look it up.
            Assert.Same(s, Shader.Find("Group/Thing"));
            Assert.Equal(3000, s.RenderQueue);
            // The name is the path below the folder with forward slashes and no extension; the
            // .glslh include is not listed.
            Assert.Equal(new[] { "Group/Thing" }, Shader.AllNames());
            int warnings = Log.WarningCount;
            Assert.Null(Shader.Find("Group/Nothing"));
            Assert.Null(Shader.Find("Group/Nothing"));
            Assert.Null(Shader.Find("../escape"));
            // Three failed lookups give two warnings: one for Group/Nothing, whose second lookup
            // stays silent, and one for the path that climbs out of the folder.
            Assert.Equal(warnings + 2, Log.WarningCount);
        }
        finally
        {
            // Shader.Folder is static, so the old value must return even when an assertion fails,
            // or later tests would look in a deleted folder.
            Shader.Folder = old;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Shaders_found_in_a_folder_share_its_includes_and_another_folder_reads_its_own()
    {
        string a = Path.Combine(Path.GetTempPath(), "rollway-shaders-" + Guid.NewGuid().ToString("N"));
        string b = Path.Combine(Path.GetTempPath(), "rollway-shaders-" + Guid.NewGuid().ToString("N"));
        string old = Shader.Folder;
        try
        {
            // Both folders use the same file names with different include text, so a result kept
            // by name alone across the switch would show the wrong uniform.
            foreach (var (dir, include) in new[] { (a, "uniform float _InA;\n"), (b, "uniform vec2 _InB;\n") })
            {
                Directory.CreateDirectory(dir);
                File.WriteAllText(Path.Combine(dir, "One.glsl"), "#include \"inc.glslh\"\nuniform int _One;\n");
                File.WriteAllText(Path.Combine(dir, "Two.glsl"), "#include \"inc.glslh\"\n");
                File.WriteAllText(Path.Combine(dir, "inc.glslh"), include);
            }
            // In a: a third shader names an include only b has.
            File.WriteAllText(Path.Combine(a, "Three.glsl"), "#include \"only-b.glslh\"\n");
            File.WriteAllText(Path.Combine(b, "Three.glsl"), "#include \"only-b.glslh\"\n");
            File.WriteAllText(Path.Combine(b, "only-b.glslh"), "uniform vec3 _OnlyB;\n");

            Shader.Folder = a;
            // Looks in whatever folder is set at the time of the call, which is why the same call
            // gives other names after the switch. Included uniforms come first, as the include
            // line stands above the shader's own uniform.
            string[] Names(string shader) => Shader.Find(shader)!.Uniforms.Select(u => u.Name).ToArray();
            Assert.Equal(new[] { "_InA", "_One" }, Names("One"));
            Assert.Equal(new[] { "_InA" }, Names("Two"));
            // This failure must not be remembered past the switch: in b the same name has its
            // include and has to be found.
            Assert.Null(Shader.Find("Three"));

            Shader.Folder = b;
            Assert.Equal(new[] { "_InB", "_One" }, Names("One"));
            Assert.Equal(new[] { "_InB" }, Names("Two"));
            Assert.Equal(new[] { "_OnlyB" }, Names("Three"));
        }
        finally
        {
            Shader.Folder = old;
            Directory.Delete(a, true);
            Directory.Delete(b, true);
        }
    }

    [Fact]
    public void Every_shader_of_the_game_parses()
    {
        string old = Shader.Folder;
        try
        {
            Shader.Folder = RepoPaths.Shaders;
            var names = Shader.AllNames();
            // Known names are checked before the loop, since with an empty list the loop would
            // pass without testing a single shader.
            Assert.Contains("Standard", names);
            Assert.Contains("Vortubia/Vortube2Alpha", names);
            foreach (var name in names)
            {
                var s = Shader.Find(name);
                Assert.True(s != null, $"{name} does not parse");
                // A new game shader has to declare rw_Bend, directly or through an include, or
                // this fails.
                Assert.Contains(s.Uniforms, u => u.Name == "rw_Bend");
            }
            // The tunnel's keywords select its variants.
            var tube = Shader.Find("Vortubia/Vortube2Alpha");
            Assert.NotNull(tube);
            Assert.Equal(8, tube.AllVariantKeys().Count);
            Assert.Equal("TUNNEL_BLEND_IN_ORDER TUNNEL_LAYER_COUNT_3", tube.VariantKey(new[] { "TUNNEL_BLEND_IN_ORDER", "TUNNEL_LAYER_COUNT_3" }));
            Assert.Equal(2999, tube.RenderQueue);
            Assert.Equal(2080, Shader.Find("Vortubia/Vortube2")?.RenderQueue);
        }
        finally { Shader.Folder = old; }
    }
}

/// <summary>Folders of the repository, found from the test's output folder.</summary>
internal static class RepoPaths
{
    public static string Root
    {
        get
        {
            // Goes from the output folder towards the drive's root and stops at the first folder
            // that holds the solution file. Parent is null above the root, which ends the loop and
            // leads to the exception.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Rollway.slnx"))) return d.FullName;
            throw new DirectoryNotFoundException("repository root not found");
        }
    }

    /// <summary>
    /// Only joins the path; it does not check that the folder exists.
    /// </summary>
    public static string Shaders => Path.Combine(Root, "src", "Rollway", "assets", "shaders");
}
