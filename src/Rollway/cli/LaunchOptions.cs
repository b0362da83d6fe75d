using System.Globalization;

namespace Rollway.Cli;

/// <summary>The command line: what to run, for how long, and where to write.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public double? Seconds { get; private set; }
    public int? Seed { get; private set; }
    public string DataDir { get; private set; }
    public string ReportPath { get; private set; }
    public string ScreenshotPath { get; private set; }
    public int WindowWidth { get; private set; } = 540;
    public int WindowHeight { get; private set; } = 960;
    public string Scene { get; private set; }
    public string Preset { get; private set; }
    public bool Autoplay { get; private set; }

    /// <summary>Who the built-in player plays as: a person of <see cref="Rollway.Persona"/>, or null for the expert.</summary>
    public Persona AutoplayPersona { get; private set; }
    public bool AdsEnabled { get; private set; } = true;

    /// <summary>Developer keys on: left Control + R erases the saved data and starts again.</summary>
    public bool Dev { get; private set; }

    /// <summary>Frames a second the window keeps to, whatever the game sets; 0 runs as fast as it can with vsync off; null leaves it to the game.</summary>
    public int? Fps { get; private set; }

    /// <summary>The tunnel's drawing size as a fraction of the window's width and height (0.25..1); null keeps the default.</summary>
    public float? TunnelScale { get; private set; }
    public bool Help { get; private set; }

    public const string Usage =
        "usage: rollway [--headless] [--frames N | --seconds S] [--seed N] [--data-dir DIR] [--report FILE]\n" +
        "               [--window WxH] [--screenshot FILE] [--scene NAME] [--preset NAME]\n" +
        "               [--autoplay [novice|casual|skilled|expert]] [--ads on|off]\n" +
        "               [--fps N] [--tunnel-scale F] [--dev]";

    /// <summary>Reads the arguments; a bad one throws <see cref="OptionException"/> with a one-line message.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new OptionException($"option {a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--dev": o.Dev = true; break;
                case "--autoplay":
                    o.Autoplay = true;
                    // The player may follow: a name that is not an option.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith('-'))
                    {
                        string who = args[++i];
                        if (!Persona.TryParse(who, out var persona))
                            throw new OptionException($"option --autoplay takes {Persona.Names}, not \"{who}\"");
                        o.AutoplayPersona = persona;
                    }
                    break;
                case "--help" or "-h": o.Help = true; break;
                case "--frames": o.Frames = PositiveInt(a, Value()); break;
                case "--seconds": o.Seconds = PositiveDouble(a, Value()); break;
                case "--seed": o.Seed = AnyInt(a, Value()); break;
                case "--fps":
                    {
                        string v = Value();
                        o.Fps = int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= 1000
                            ? n : throw new OptionException($"option --fps needs a whole number from 0 (as fast as it can) to 1000, not \"{v}\"");
                        break;
                    }
                case "--tunnel-scale":
                    {
                        string v = Value();
                        o.TunnelScale = float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float f) && f >= 0.25f && f <= 1f
                            ? f : throw new OptionException($"option --tunnel-scale needs a number from 0.25 to 1 (1 draws the tunnel at full size), not \"{v}\"");
                        break;
                    }
                case "--data-dir": o.DataDir = NonEmpty(a, Value()); break;
                case "--report": o.ReportPath = NonEmpty(a, Value()); break;
                case "--screenshot": o.ScreenshotPath = NonEmpty(a, Value()); break;
                case "--scene": o.Scene = NonEmpty(a, Value()); break;
                case "--preset": o.Preset = NonEmpty(a, Value()); break;
                case "--window":
                    {
                        string v = Value();
                        var parts = v.Split('x', 'X');
                        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 160 || h < 160 || w > 16384 || h > 16384)
                            throw new OptionException($"option --window needs a size like 540x960 (each side 160..16384), not \"{v}\"");
                        o.WindowWidth = w; o.WindowHeight = h;
                        break;
                    }
                case "--ads":
                    {
                        string v = Value();
                        o.AdsEnabled = v switch
                        {
                            "on" => true,
                            "off" => false,
                            _ => throw new OptionException($"option --ads takes on or off, not \"{v}\""),
                        };
                        break;
                    }
                default:
                    throw new OptionException($"unknown option \"{a}\"");
            }
        }
        if (o.Frames != null && o.Seconds != null) throw new OptionException("give --frames or --seconds, not both");
        if (o.Headless && o.ScreenshotPath != null) throw new OptionException("--screenshot needs a window; leave out --headless");
        if (o.Headless && o.Frames == null && o.Seconds == null) throw new OptionException("--headless needs --frames N or --seconds S");
        return o;
    }

    static int PositiveInt(string opt, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : throw new OptionException($"option {opt} needs a whole number above 0, not \"{v}\"");

    static int AnyInt(string opt, string v) =>
        int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : throw new OptionException($"option {opt} needs a whole number, not \"{v}\"");

    static double PositiveDouble(string opt, string v) =>
        double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double d) && d > 0 && double.IsFinite(d)
            ? d : throw new OptionException($"option {opt} needs a number of seconds above 0, not \"{v}\"");

    static string NonEmpty(string opt, string v) => string.IsNullOrWhiteSpace(v) ? throw new OptionException($"option {opt} needs a value") : v;
}

public sealed class OptionException(string message) : Exception(message);
