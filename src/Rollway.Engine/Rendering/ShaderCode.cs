using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;

namespace Rollway.Engine;

/// <summary>GLSL types of the uniforms a shader declares, as far as the renderer sets them.</summary>
internal enum UniformType { Float, Int, Vec2, Vec3, Vec4, Mat4, Sampler2D, Other }

/// <summary>A uniform declared in a shader's source.</summary>
internal sealed record ShaderUniform(string Name, int Id, UniformType Type);

/// <summary>A declared material input: its kind and the value a material that never set it gets.</summary>
internal sealed record ShaderPropertyDefault(string Name, int Id, MaterialPropertyKind Kind, Vector4 Value, string? Texture);

/// <summary>
/// Reads a shader file: resolves <c>#include "file"</c> (each file once), takes out the <c>#pragma</c> lines that
/// describe the shader rather than its code, and lists the uniforms. A file holds both stages, each inside
/// <c>#ifdef VERTEX</c> or <c>#ifdef FRAGMENT</c>.
/// </summary>
/// <remarks>
/// Directives: <c>#pragma queue 2000|Geometry|Transparent|...</c>, <c>#pragma blend off|alpha|additive|premultiplied|multiply</c>,
/// <c>#pragma cull back|front|off</c>, <c>#pragma zwrite on|off</c>,
/// <c>#pragma multi_compile _ A B</c> (a group of keywords of which one is compiled in; "_" is none),
/// <c>#pragma property NAME float|int|vector|color|texture DEFAULT</c>.
/// </remarks>
internal sealed class ShaderCode
{
    static readonly Regex UniformRx = new(@"^\s*uniform\s+(?:(?:lowp|mediump|highp)\s+)?(\w+)\s+(\w+)\s*(?:\[[^\]]*\])?\s*(?:=[^;]*)?;", RegexOptions.Multiline | RegexOptions.CultureInvariant);
    static readonly Regex IncludeRx = new(@"^\s*#\s*include\s+""([^""]+)""\s*$", RegexOptions.CultureInvariant);

    public string Body = "";
    public int Queue = RenderQueue.Geometry;
    public BlendMode Blend = BlendMode.Opaque;
    public CullMode Cull = CullMode.Back;
    public bool ZWrite = true;
    public bool QueueSet, ZWriteSet;
    public readonly List<string[]> KeywordGroups = new();
    public readonly List<ShaderUniform> Uniforms = new();
    public readonly List<ShaderPropertyDefault> Properties = new();

    /// <summary>Parses <paramref name="source"/>; <paramref name="readInclude"/> returns an included file's text (or null when absent).</summary>
    public static ShaderCode Parse(string name, string source, Func<string, string?> readInclude)
    {
        var code = new ShaderCode();
        var body = new StringBuilder(source.Length + 1024);
        var included = new HashSet<string>(StringComparer.Ordinal);
        code.Append(name, source, readInclude, included, body, 0);
        code.Body = body.ToString();
        if (!code.QueueSet && code.Blend != BlendMode.Opaque) code.Queue = RenderQueue.Transparent;
        if (!code.ZWriteSet && code.Blend != BlendMode.Opaque) code.ZWrite = false;
        foreach (Match m in UniformRx.Matches(code.Body))
        {
            string uname = m.Groups[2].Value;
            if (code.Uniforms.Exists(u => u.Name == uname)) continue;
            code.Uniforms.Add(new ShaderUniform(uname, Shader.PropertyToID(uname), TypeOf(m.Groups[1].Value)));
        }
        return code;
    }

    void Append(string name, string source, Func<string, string?> readInclude, HashSet<string> included, StringBuilder body, int depth)
    {
        if (depth > 16) throw new ShaderException($"shader {name}: includes nested too deeply");
        using var reader = new StringReader(source);
        string? line;
        int lineNo = 0;
        while ((line = reader.ReadLine()) != null)
        {
            lineNo++;
            var inc = IncludeRx.Match(line);
            if (inc.Success)
            {
                string path = inc.Groups[1].Value;
                if (included.Add(path))
                {
                    string text = readInclude?.Invoke(path) ?? throw new ShaderException($"shader {name}, line {lineNo}: include \"{path}\" not found");
                    Append(path, text, readInclude, included, body, depth + 1);
                }
                body.Append('\n');
                continue;
            }
            string trimmed = line.TrimStart();
            if (trimmed.StartsWith("#pragma", StringComparison.Ordinal) && Directive(name, lineNo, trimmed))
            {
                body.Append('\n');
                continue;
            }
            if (trimmed.StartsWith("#version", StringComparison.Ordinal))
                throw new ShaderException($"shader {name}, line {lineNo}: leave out #version; the renderer writes it");
            body.Append(line).Append('\n');
        }
    }

    /// <summary>True when the line was one of ours (and is left out of the GLSL).</summary>
    bool Directive(string name, int lineNo, string line)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) return false;
        string Arg(int i) => i < parts.Length ? parts[i] : throw new ShaderException($"shader {name}, line {lineNo}: {parts[1]} needs a value");
        switch (parts[1])
        {
            case "queue":
                Queue = ParseQueue(name, lineNo, Arg(2));
                QueueSet = true;
                return true;
            case "blend":
                Blend = Arg(2).ToLowerInvariant() switch
                {
                    "off" or "opaque" => BlendMode.Opaque,
                    "alpha" => BlendMode.Alpha,
                    "additive" or "add" => BlendMode.Additive,
                    "premultiplied" => BlendMode.Premultiplied,
                    "multiply" => BlendMode.Multiply,
                    var v => throw new ShaderException($"shader {name}, line {lineNo}: unknown blend \"{v}\""),
                };
                return true;
            case "cull":
                Cull = Arg(2).ToLowerInvariant() switch
                {
                    "back" => CullMode.Back,
                    "front" => CullMode.Front,
                    "off" => CullMode.Off,
                    var v => throw new ShaderException($"shader {name}, line {lineNo}: unknown cull \"{v}\""),
                };
                return true;
            case "zwrite":
                ZWrite = Arg(2).ToLowerInvariant() == "on";
                ZWriteSet = true;
                return true;
            case "multi_compile":
                if (parts.Length < 3) throw new ShaderException($"shader {name}, line {lineNo}: multi_compile needs keywords");
                KeywordGroups.Add(parts[2..]);
                return true;
            case "property":
                Properties.Add(ParseProperty(name, lineNo, parts));
                return true;
            default:
                return false;
        }
    }

    static int ParseQueue(string name, int lineNo, string v)
    {
        string[] parts = v.Split('+');
        int baseQueue = parts[0].ToLowerInvariant() switch
        {
            "background" => RenderQueue.Background,
            "geometry" => RenderQueue.Geometry,
            "alphatest" => RenderQueue.AlphaTest,
            "transparent" => RenderQueue.Transparent,
            "overlay" => RenderQueue.Overlay,
            var s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) => n,
            _ => throw new ShaderException($"shader {name}, line {lineNo}: unknown queue \"{v}\""),
        };
        if (parts.Length == 2 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int add)) baseQueue += add;
        return baseQueue;
    }

    static ShaderPropertyDefault ParseProperty(string name, int lineNo, string[] parts)
    {
        if (parts.Length < 4) throw new ShaderException($"shader {name}, line {lineNo}: property needs a name, a kind and a default");
        string pname = parts[2];
        int id = Shader.PropertyToID(pname);
        float F(int i) => i < parts.Length && float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
            ? f : throw new ShaderException($"shader {name}, line {lineNo}: property {pname} needs numbers");
        return parts[3].ToLowerInvariant() switch
        {
            "float" => new(pname, id, MaterialPropertyKind.Float, new Vector4(F(4), 0, 0, 0), null),
            "int" => new(pname, id, MaterialPropertyKind.Int, new Vector4(F(4), 0, 0, 0), null),
            "vector" => new(pname, id, MaterialPropertyKind.Vector, new Vector4(F(4), F(5), F(6), F(7)), null),
            "color" => new(pname, id, MaterialPropertyKind.Color, new Vector4(F(4), F(5), F(6), F(7)), null),
            "texture" => new(pname, id, MaterialPropertyKind.Texture, Vector4.Zero, parts.Length > 4 ? parts[4].ToLowerInvariant() : "white"),
            var k => throw new ShaderException($"shader {name}, line {lineNo}: unknown property kind \"{k}\""),
        };
    }

    static UniformType TypeOf(string glsl) => glsl switch
    {
        "float" => UniformType.Float,
        "int" or "bool" => UniformType.Int,
        "vec2" => UniformType.Vec2,
        "vec3" => UniformType.Vec3,
        "vec4" => UniformType.Vec4,
        "mat4" => UniformType.Mat4,
        "sampler2D" => UniformType.Sampler2D,
        _ => UniformType.Other,
    };
}
