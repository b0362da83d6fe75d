/*
 * Compares Shader.FromSource and Shader.ReadText with simpler code that must give the same result.
 * For source text, AssertReadAsReference builds the expected body with ReferenceBody, draws the
 * expected uniforms from that body, and compares names, order and types. It is fed hand-written
 * edge cases and the shader files found under the repository's shader folder. For files, the bytes
 * are written to a temporary path and the result is held against File.ReadAllText.
 */
using System.Text;
using System.Text.RegularExpressions;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Rendering;

/// <summary>
/// The shader reader takes lines, includes and uniforms out of the text without a string a line or a match object a
/// uniform: it must give the same body and uniforms as the plain way (a line reader, the include pattern matched on
/// each line, the uniform pattern's groups), which this file keeps as the reference.
/// </summary>
public class ShaderReadTests
{
    /// <summary>
    /// Group 1 is the type and group 2 the name; precision, array size and initial value are
    /// matched but not captured. The match starts at a line's beginning, so a uniform after another
    /// statement is passed over, while the white space inside may span lines. In "uniform lowp _Q;"
    /// no second word follows _Q, so the pattern backs up and takes lowp as the type.
    /// </summary>
    static readonly Regex Uniform = new(@"^\s*uniform\s+(?:(?:lowp|mediump|highp)\s+)?(\w+)\s+(\w+)\s*(?:\[[^\]]*\])?\s*(?:=[^;]*)?;", RegexOptions.Multiline | RegexOptions.CultureInvariant);
    static readonly Regex Include = new(@"^\s*#\s*include\s+""([^""]+)""\s*$", RegexOptions.CultureInvariant);
    static readonly string[] OurPragmas = { "queue", "blend", "cull", "zwrite", "multi_compile", "property" };

    static string ReferenceBody(string source, Func<string, string?> readInclude, HashSet<string>? included = null)
    {
        // The outermost call makes the set and hands it down, so a file is pasted once for the
        // whole shader, not once for each including file.
        included ??= new HashSet<string>(StringComparer.Ordinal);
        var body = new StringBuilder();
        using var reader = new StringReader(source);
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            var inc = Include.Match(line);
            if (inc.Success)
            {
                // The name is added before the recursion, which ends a circle such as a.glslh and
                // b.glslh including each other. A repeated include leaves just the line end
                // appended below. The include must exist, because StringReader throws on null.
                if (included.Add(inc.Groups[1].Value)) body.Append(ReferenceBody(readInclude(inc.Groups[1].Value)!, readInclude, included));
                body.Append('\n');
                continue;
            }
            string trimmed = line.TrimStart();
            var parts = trimmed.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (trimmed.StartsWith("#pragma", StringComparison.Ordinal) && parts.Length >= 2 && OurPragmas.Contains(parts[1]))
            {
                body.Append('\n');
                continue;
            }
            // The reader ends a line at \r\n, \n or a lone \r, and here each becomes \n. A last
            // line without an end gains one.
            body.Append(line).Append('\n');
        }
        return body.ToString();
    }

    static List<string> ReferenceUniforms(string body)
    {
        var seen = new List<string>();
        // Only the first declaration of a name counts: sampler2D _S followed by vec3 _S gives "_S
        // sampler2D". The space in the prefix test keeps a name from matching a longer one that
        // starts the same.
        foreach (Match m in Uniform.Matches(body))
            if (!seen.Exists(s => s.StartsWith(m.Groups[2].Value + " ", StringComparison.Ordinal)))
                seen.Add(m.Groups[2].Value + " " + m.Groups[1].Value);
        return seen;
    }

    static void AssertReadAsReference(string name, string source, Func<string, string?> readInclude)
    {
        var shader = Shader.FromSource(name, source, readInclude);
        string body = ReferenceBody(source, readInclude);
        Assert.Equal(body, shader.Body);
        var expected = ReferenceUniforms(body);
        // The entries read "name type", so part 0 is the name and part 1 the type. Comparing
        // sequences checks the order of declaration as well.
        Assert.Equal(expected.Select(e => e.Split(' ')[0]), shader.Uniforms.Select(u => u.Name));
        // The shader keeps a type's kind, not its GLSL name: the name is compared as the reader takes it from the match.
        Assert.Equal(expected.Select(e => e.Split(' ')[1]), shader.Uniforms.Select(u => TypeName(body, u.Name)));
    }

    /// <summary>The GLSL type the reader gives a uniform's first declaration (its own parts, from the match's text).</summary>
    static string TypeName(string body, string uniform)
    {
        foreach (Match m in Uniform.Matches(body))
        {
            // The reader's own splitter gets the whole matched text, so its handling of precision
            // words is compared with the pattern's groups.
            ShaderCode.UniformParts(m.Value, out var type, out var name);
            if (name.SequenceEqual(uniform)) return type.ToString();
        }
        return "(none)";
    }

    /// <summary>
    /// The first two include each other, and the third has a space in its name; the last two have
    /// no line end at their end.
    /// </summary>
    static readonly Dictionary<string, string> Includes = new()
    {
        ["a.glslh"] = "uniform float _A;\r\n#include \"b.glslh\"\r\n",
        ["b.glslh"] = "uniform vec2 _B;\n#include \"a.glslh\"",
        ["c d.glslh"] = "\tuniform mediump vec3 _C;",
    };

    public static TheoryData<string, string> Sources => new()
    {
        { "line ends of every kind", "uniform vec4 _X;\r\n#ifdef VERTEX\rvoid main() {}\n#endif\r\n\r\n\n" },
        { "no line end at the end", "#pragma queue 2000\nuniform int _Last;" },
        { "empty", "" },
        { "only line ends", "\n\r\n\r" },
        { "includes indented, spaced and repeated", "  #include \"a.glslh\"\n\t#  include   \"c d.glslh\"  \t\n#include \"a.glslh\"\n" },
        { "include with text after it is a line of GLSL", "#include \"a.glslh\" // note\n#include\"a.glslh\"\n" },
        { "a space of another kind before a directive", "\u00A0#pragma cull off\n\u2003#include \"b.glslh\"\n" },
        { "pragmas of ours and others", "#pragma blend alpha\n#pragma optimize(off)\n#pragma\n   #pragma   zwrite on\n" },
        { "precision words", "uniform highp vec4 _P;\nuniform lowp _Q;\nuniform mediump  float\t_R [2] = float[2](0.0, 1.0);\n" },
        { "declarations across lines and repeated", "\n\n   uniform\n  sampler2D\n _S;\nuniform vec3 _S;\nuniform mat4 _M ;\n" },
        { "what is not a declaration", "// uniform vec4 _Comment;\nvec4 x; uniform vec4 _Mid;\nuniform vec4;\nuniforms vec4 _Y;\n" },
        { "words of other scripts", "uniform vec4 _Ünï;\nuniform highp float _Ω2;\n" },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_shader_is_read_as_the_line_reader_and_the_patterns_read_it(string what, string source)
    {
        // The label only tells the cases apart in the test results.
        _ = what;
        AssertReadAsReference("Test/Read", source, p => Includes.GetValueOrDefault(p));
    }

    [Fact]
    public void Every_shader_of_the_game_is_read_as_the_line_reader_and_the_patterns_read_it()
    {
        string root = RepoPaths.Shaders;
        // Include paths are resolved from the shader root, not from the folder of the including
        // file.
        string? ReadInclude(string p) => File.Exists(Path.Combine(root, p)) ? File.ReadAllText(Path.Combine(root, p)) : null;
        var files = Directory.GetFiles(root, "*" + Shader.Extension, SearchOption.AllDirectories);
        // Without this an empty or wrong folder would pass, as the loop would have nothing to
        // compare.
        Assert.NotEmpty(files);
        foreach (var f in files) AssertReadAsReference(Path.GetFileName(f), File.ReadAllText(f), ReadInclude);
    }

    /// <summary>
    /// The little-endian UTF-32 mark begins with the two bytes of the UTF-16 one, so a reader has
    /// to look for the longer mark first. The invalid case ends inside a three-byte letter. The
    /// long case is 257 lines of 20 bytes and a two-byte letter, 5142 bytes, with that letter last
    /// so that a cut or split end would show.
    /// </summary>
    public static TheoryData<string, byte[]> Files => new()
    {
        { "empty", Array.Empty<byte>() },
        { "plain", "uniform vec4 _X;\n"u8.ToArray() },
        { "UTF-8 mark", [0xEF, 0xBB, 0xBF, .. "// é\n"u8] },
        { "UTF-8 mark only", [0xEF, 0xBB, 0xBF] },
        { "two-byte and four-byte letters", "// ü 𝔘\n"u8.ToArray() },
        { "bytes that are not UTF-8", [0x2F, 0x2F, 0xC3, 0x28, 0xFF, 0x0A, 0xE2, 0x82] },
        { "UTF-16, little end first", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("// x\n")] },
        { "UTF-16, big end first", [0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes("// x\n")] },
        { "UTF-32, little end first", [0xFF, 0xFE, 0, 0, .. Encoding.UTF32.GetBytes("// x\n")] },
        { "UTF-32, big end first", [0, 0, 0xFE, 0xFF, .. new UTF32Encoding(true, false).GetBytes("// x\n")] },
        { "longer than a pooled buffer's size step", Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("uniform vec4 _Long;\n", 257)) + "é") },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_is_read_as_the_file_reader_reads_it(string what, byte[] bytes)
    {
        _ = what;
        // A fresh name for each case keeps test runs at the same time from writing to one file.
        string path = Path.Combine(Path.GetTempPath(), "rollway-shader-read-" + Guid.NewGuid().ToString("N") + Shader.Extension);
        try
        {
            File.WriteAllBytes(path, bytes);
            Assert.Equal(File.ReadAllText(path), Shader.ReadText(path));
            // Twice in a row: a buffer taken from the pool and given back holds the last file's bytes.
            Assert.Equal(File.ReadAllText(path), Shader.ReadText(path));
        }
        finally { File.Delete(path); }
    }
}
