using System.Buffers;
using System.Globalization;
using System.Numerics;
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
internal sealed partial class ShaderCode
{
    // Written at build time (no pattern parsed, no interpreter at run time).
    [GeneratedRegex(@"^\s*uniform\s+(?:(?:lowp|mediump|highp)\s+)?(\w+)\s+(\w+)\s*(?:\[[^\]]*\])?\s*(?:=[^;]*)?;", RegexOptions.Multiline | RegexOptions.CultureInvariant)]
    private static partial Regex UniformRx();

    [GeneratedRegex(@"^\s*#\s*include\s+""([^""]+)""\s*$", RegexOptions.CultureInvariant)]
    private static partial Regex IncludeRx();

    /// <summary>
    /// The GLSL with the includes in place and our directives taken out, made when first asked for (by the renderer;
    /// a host that draws nothing never asks): until then the shader keeps where each run of it lies in the texts read.
    /// </summary>
    public string Body => body ??= Join(pieces);

    string? body;
    readonly List<Piece> pieces = new();
    public int Queue = RenderQueue.Geometry;
    public BlendMode Blend = BlendMode.Opaque;
    public CullMode Cull = CullMode.Back;
    public bool ZWrite = true;
    public bool QueueSet, ZWriteSet;
    public readonly List<string[]> KeywordGroups = new();
    public readonly List<ShaderUniform> Uniforms = new();
    public readonly List<ShaderPropertyDefault> Properties = new();

    /// <summary>A run of the body: <see cref="Length"/> characters of <see cref="Text"/> from <see cref="Start"/>.</summary>
    readonly record struct Piece(string Text, int Start, int Length);

    const string LineEnd = "\n";

    /// <summary>Adds a run of <paramref name="text"/>, joined to the last one where it goes on where that one stopped.</summary>
    void Add(string text, int start, int length)
    {
        if (length == 0) return;
        int last = pieces.Count - 1;
        if (last >= 0 && ReferenceEquals(pieces[last].Text, text) && pieces[last].Start + pieces[last].Length == start)
            pieces[last] = pieces[last] with { Length = pieces[last].Length + length };
        else pieces.Add(new Piece(text, start, length));
    }

    static int LengthOf(List<Piece> pieces)
    {
        int n = 0;
        foreach (var p in pieces) n += p.Length;
        return n;
    }

    static void CopyTo(List<Piece> pieces, Span<char> into)
    {
        foreach (var p in pieces)
        {
            p.Text.AsSpan(p.Start, p.Length).CopyTo(into);
            into = into[p.Length..];
        }
    }

    static string Join(List<Piece> pieces) => string.Create(LengthOf(pieces), pieces, static (into, ps) => CopyTo(ps, into));

    /// <summary>Parses <paramref name="source"/>; <paramref name="readInclude"/> returns an included file's text (or null when absent).</summary>
    public static ShaderCode Parse(string name, string source, Func<string, string?> readInclude)
    {
        var code = new ShaderCode();
        var included = new HashSet<string>(StringComparer.Ordinal);
        code.Append(name, source, readInclude, included, 0);
        if (!code.QueueSet && code.Blend != BlendMode.Opaque) code.Queue = RenderQueue.Transparent;
        if (!code.ZWriteSet && code.Blend != BlendMode.Opaque) code.ZWrite = false;
        // The uniforms are read from the body put together in a pooled buffer, not from a string of it.
        int length = LengthOf(code.pieces);
        var buffer = ArrayPool<char>.Shared.Rent(length);
        try
        {
            var text = buffer.AsSpan(0, length);
            CopyTo(code.pieces, text);
            foreach (var m in UniformRx().EnumerateMatches(text))
            {
                UniformParts(text.Slice(m.Index, m.Length), out var type, out var uname);
                if (code.HasUniform(uname)) continue;
                string named = uname.ToString();
                code.Uniforms.Add(new ShaderUniform(named, Shader.PropertyToID(named), TypeOf(type)));
            }
        }
        finally { ArrayPool<char>.Shared.Return(buffer); }
        return code;
    }

    /// <summary>
    /// The type and the name in a declaration <see cref="UniformRx"/> matched, as its two groups hold them (without
    /// the match and group objects): "uniform", then a precision word where the declaration has three words before
    /// its end ("uniform highp vec4 a;"), else the type is the first word ("uniform highp a;" declares a of type highp).
    /// </summary>
    internal static void UniformParts(ReadOnlySpan<char> match, out ReadOnlySpan<char> type, out ReadOnlySpan<char> name)
    {
        var rest = match.TrimStart()["uniform".Length..].TrimStart();
        int end = rest.IndexOfAny(WhiteSpace);
        var first = rest[..end];
        rest = rest[end..].TrimStart();
        var second = rest[..WordLength(rest)];
        var after = rest[second.Length..].TrimStart();
        if (after.Length > 0 && IsWordChar(after[0]) && first is "lowp" or "mediump" or "highp")
        {
            type = second;
            name = after[..WordLength(after)];
        }
        else
        {
            type = first;
            name = second;
        }
    }

    static readonly SearchValues<char> WhiteSpace = SearchValues.Create(" \t\n\v\f\r\u0085\u00A0\u1680\u2000\u2001\u2002\u2003\u2004\u2005\u2006\u2007\u2008\u2009\u200A\u2028\u2029\u202F\u205F\u3000");

    static int WordLength(ReadOnlySpan<char> s)
    {
        int i = 0;
        while (i < s.Length && IsWordChar(s[i])) i++;
        return i;
    }

    /// <summary>A character of a regular expression's \w: a letter, a digit, a joining mark or a connector such as '_'.</summary>
    static bool IsWordChar(char c) => char.GetUnicodeCategory(c) switch
    {
        UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.NonSpacingMark
            or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.ConnectorPunctuation => true,
        _ => c is '\u200C' or '\u200D',
    };

    bool HasUniform(ReadOnlySpan<char> name)
    {
        foreach (var u in Uniforms)
            if (name.SequenceEqual(u.Name)) return true;
        return false;
    }

    void Append(string name, string source, Func<string, string?> readInclude, HashSet<string> included, int depth)
    {
        if (depth > 16) throw new ShaderException($"shader {name}: includes nested too deeply");
        int lineNo = 0, at = 0;
        // Lines end at "\n", "\r" or "\r\n", as a text reader's lines do. Only a line whose first non-space character
        // is '#' can be an include or a directive, so only such a line is made into a string of its own; the rest
        // go into the body straight from the source.
        while (at < source.Length)
        {
            int end = source.AsSpan(at).IndexOfAny('\r', '\n');
            int next;
            if (end < 0) end = next = source.Length;
            else
            {
                end += at;
                next = end + 1;
                if (source[end] == '\r' && next < source.Length && source[next] == '\n') next++;
            }
            int start = at;
            var span = source.AsSpan(at, end - at);
            at = next;
            lineNo++;
            var trimmedSpan = span.TrimStart();
            if (trimmedSpan.IsEmpty || trimmedSpan[0] != '#')
            {
                AddLine(source, start, end, next);
                continue;
            }
            if (IncludeRx().IsMatch(span))
            {
                string path = IncludeRx().Match(span.ToString()).Groups[1].Value;
                if (included.Add(path))
                {
                    string text = readInclude?.Invoke(path) ?? throw new ShaderException($"shader {name}, line {lineNo}: include \"{path}\" not found");
                    Append(path, text, readInclude, included, depth + 1);
                }
                Add(LineEnd, 0, 1);
                continue;
            }
            if (trimmedSpan.StartsWith("#pragma", StringComparison.Ordinal) && Directive(name, lineNo, trimmedSpan.ToString()))
            {
                Add(LineEnd, 0, 1);
                continue;
            }
            if (trimmedSpan.StartsWith("#version", StringComparison.Ordinal))
                throw new ShaderException($"shader {name}, line {lineNo}: leave out #version; the renderer writes it");
            AddLine(source, start, end, next);
        }
    }

    /// <summary>A line of GLSL as it is, ended by "\n" (the source's own where it is one).</summary>
    void AddLine(string source, int start, int end, int next)
    {
        if (next == end + 1 && source[end] == '\n') Add(source, start, next - start);
        else
        {
            Add(source, start, end - start);
            Add(LineEnd, 0, 1);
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

    static UniformType TypeOf(ReadOnlySpan<char> glsl) => glsl switch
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
