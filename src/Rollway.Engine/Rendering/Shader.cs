using System.Buffers;
using System.Text;

namespace Rollway.Engine;

/// <summary>
/// A GLSL shader found by name: "Standard" is <c>assets/shaders/Standard.glsl</c>, "Vortubia/Vortube2Alpha" is
/// <c>assets/shaders/Vortubia/Vortube2Alpha.glsl</c>. Its keyword groups are compiled as <c>#define</c> variants.
/// </summary>
public sealed class Shader
{
    /// <summary>Extension of a shader file; files ending in <see cref="IncludeExtension"/> are only included.</summary>
    public const string Extension = ".glsl";
    public const string IncludeExtension = ".glslh";

    static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    static readonly List<string> idNames = new();
    static readonly Dictionary<string, Shader> found = new(StringComparer.Ordinal);
    static readonly HashSet<string> missing = new(StringComparer.Ordinal);
    // Include files read by Find, kept like the shaders it found: the tunnel's five shaders share one long include.
    static readonly Dictionary<string, string?> includes = new(StringComparer.Ordinal);
    static readonly Func<string, string?> readKeptInclude = ReadKeptInclude;
    static readonly object gate = new();
    static string? folder;

    readonly ShaderCode code;

    Shader(string name, ShaderCode code)
    {
        Name = name;
        this.code = code;
    }

    public string Name { get; }

    /// <summary>Draw order a material of this shader gets unless it sets its own.</summary>
    public int RenderQueue => code.Queue;

    public BlendMode Blend => code.Blend;
    public CullMode Cull => code.Cull;
    public bool ZWrite => code.ZWrite;

    /// <summary>The keyword groups: one keyword of each group (or none where a group has "_") is compiled in.</summary>
    public IReadOnlyList<string[]> KeywordGroups => code.KeywordGroups;

    /// <summary>Renderer-owned compiled variants; null until drawn.</summary>
    internal object? GpuHandle { get; set; }

    internal string Body => code.Body;
    internal IReadOnlyList<ShaderUniform> Uniforms => code.Uniforms;
    internal IReadOnlyList<ShaderPropertyDefault> Properties => code.Properties;

    /// <summary>The folder searched by <see cref="Find"/>: <c>assets/shaders</c> beside the program, unless set.</summary>
    public static string Folder
    {
        get => folder ??= Path.Combine(AppContext.BaseDirectory, "assets", "shaders");
        set
        {
            lock (gate)
            {
                folder = value;
                found.Clear();
                missing.Clear();
                includes.Clear();
            }
        }
    }

    /// <summary>The shader with that name, or null (with one warning a name) when there is no such file or it does not parse.</summary>
    public static Shader? Find(string name)
    {
        lock (gate)
        {
            if (found.TryGetValue(name, out var s)) return s;
            if (missing.Contains(name)) return null;
            string? path = PathOf(name);
            try
            {
                if (path == null || !File.Exists(path)) throw new ShaderException($"no shader file {name}{Extension} under {Folder}");
                s = FromSource(name, ReadText(path), readKeptInclude);
                found[name] = s;
                return s;
            }
            catch (Exception e) when (e is ShaderException or IOException or UnauthorizedAccessException)
            {
                missing.Add(name);
                Log.Warning($"shader \"{name}\" not found: {e.Message}");
                return null;
            }
        }
    }

    /// <summary>A shader made from source text; <paramref name="readInclude"/> returns included files (by default from <see cref="Folder"/>).</summary>
    public static Shader FromSource(string name, string source, Func<string, string?>? readInclude = null) =>
        new(name, ShaderCode.Parse(name, source, readInclude ?? ReadInclude));

    /// <summary>Names of every shader file under <see cref="Folder"/>, sorted.</summary>
    public static List<string> AllNames()
    {
        var names = new List<string>();
        if (!Directory.Exists(Folder)) return names;
        foreach (var f in Directory.EnumerateFiles(Folder, "*" + Extension, SearchOption.AllDirectories))
        {
            if (!f.EndsWith(Extension, StringComparison.Ordinal)) continue;
            string rel = Path.GetRelativePath(Folder, f);
            names.Add(rel[..^Extension.Length].Replace(Path.DirectorySeparatorChar, '/'));
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    static string? PathOf(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name)) return null;
        return Path.Combine(Folder, name.Replace('/', Path.DirectorySeparatorChar) + Extension);
    }

    /// <summary>An include as <see cref="ReadInclude"/> reads it, read once for every shader <see cref="Find"/> reads (under its lock).</summary>
    static string? ReadKeptInclude(string path)
    {
        if (!includes.TryGetValue(path, out var text)) includes[path] = text = ReadInclude(path);
        return text;
    }

    static string? ReadInclude(string path)
    {
        if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return null;
        string full = Path.Combine(Folder, path.Replace('/', Path.DirectorySeparatorChar));
        return File.Exists(full) ? ReadText(full) : null;
    }

    /// <summary>
    /// A shader file's text as <see cref="File.ReadAllText(string)"/> reads it (UTF-8, a byte order mark left out), read
    /// through a pooled buffer: the text is the only new thing, where a file stream and a reader made their own buffers
    /// for every file. A file that starts with another encoding's byte order mark goes the reader's way.
    /// </summary>
    internal static string ReadText(string path)
    {
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = RandomAccess.GetLength(handle);
        if (length > MaxPooledFile) return File.ReadAllText(path);
        var buffer = ArrayPool<byte>.Shared.Rent((int)length);
        try
        {
            int read = 0, got;
            while (read < buffer.Length && (got = RandomAccess.Read(handle, buffer.AsSpan(read), read)) > 0) read += got;
            var bytes = buffer.AsSpan(0, read);
            if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]) || bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])
                || bytes.StartsWith((ReadOnlySpan<byte>)[0, 0, 0xFE, 0xFF]))
                return File.ReadAllText(path);
            if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
            return Encoding.UTF8.GetString(bytes);
        }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    /// <summary>Files above this size are read by a reader of their own (no shader comes near it).</summary>
    const int MaxPooledFile = 1 << 20;

    /// <summary>A small number for a property name, the same for the whole run; the renderer looks inputs up by it.</summary>
    public static int PropertyToID(string name)
    {
        lock (gate)
        {
            if (ids.TryGetValue(name, out int id)) return id;
            id = idNames.Count;
            idNames.Add(name);
            ids[name] = id;
            return id;
        }
    }

    internal static string? NameOfID(int id)
    {
        lock (gate) return id >= 0 && id < idNames.Count ? idNames[id] : null;
    }

    /// <summary>
    /// The keywords a variant is compiled with for a set of enabled keywords: from each group the first of its
    /// keywords that is enabled, or the group's first entry when none is; "_" stands for no keyword. Keywords that
    /// no group names are ignored. The result is space-separated, in group order ("" for no keyword).
    /// </summary>
    public string VariantKey(IReadOnlyCollection<string> enabled)
    {
        if (code.KeywordGroups.Count == 0) return "";
        var sb = new StringBuilder();
        foreach (var group in code.KeywordGroups)
        {
            string pick = group[0];
            foreach (var k in group)
                if (k != "_" && Contains(enabled, k)) { pick = k; break; }
            if (pick == "_") continue;
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(pick);
        }
        return sb.ToString();
    }

    static bool Contains(IReadOnlyCollection<string> set, string k)
    {
        if (set is ICollection<string> c) return c.Contains(k);
        foreach (var s in set) if (s == k) return true;
        return false;
    }

    /// <summary>Every variant key the keyword groups allow (the product of the groups).</summary>
    public List<string> AllVariantKeys()
    {
        var keys = new List<string> { "" };
        foreach (var group in code.KeywordGroups)
        {
            var next = new List<string>();
            foreach (var prefix in keys)
                foreach (var k in group)
                    next.Add(k == "_" ? prefix : prefix.Length == 0 ? k : prefix + " " + k);
            keys = next;
        }
        return keys;
    }

    /// <summary>The GLSL of one stage of one variant: <c>#version 330</c>, the stage and keyword defines, then the body.</summary>
    public string StageSource(bool vertex, string variantKey)
    {
        var sb = new StringBuilder(code.Body.Length + 256);
        sb.Append("#version 330\n");
        sb.Append(vertex ? "#define VERTEX\n" : "#define FRAGMENT\n");
        if (!string.IsNullOrEmpty(variantKey))
            foreach (var k in variantKey.Split(' ', StringSplitOptions.RemoveEmptyEntries)) sb.Append("#define ").Append(k).Append('\n');
        sb.Append(code.Body);
        return sb.ToString();
    }

    public override string ToString() => Name;
}
