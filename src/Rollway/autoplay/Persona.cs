namespace Rollway;

/// <summary>
/// A kind of person at the keyboard: how long they take to act on something new, how far their aim wanders, and
/// how far ahead they look, in seconds of rolling.
/// </summary>
public sealed record Persona(string Name, float ReactionSeconds, float AimError, float LookSeconds)
{
    public static readonly Persona Novice = new("novice", 0.30f, 0.35f, 0.8f);
    public static readonly Persona Casual = new("casual", 0.22f, 0.20f, 1.0f);
    public static readonly Persona Skilled = new("skilled", 0.16f, 0.10f, 1.2f);

    public static IReadOnlyList<Persona> People { get; } = new[] { Novice, Casual, Skilled };

    /// <summary>The names the command line takes: the people, and "expert" for the planning player.</summary>
    public const string Names = "novice, casual, skilled or expert";

    /// <summary>The person of that name, or null for "expert"; false for a name it does not know.</summary>
    public static bool TryParse(string name, out Persona? persona)
    {
        persona = null;
        if (name == "expert") return true;
        foreach (var p in People)
            if (p.Name == name) { persona = p; return true; }
        return false;
    }
}
