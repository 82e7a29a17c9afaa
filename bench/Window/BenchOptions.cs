/*
 * Turns the bench's command line into one settings object whose defaults already describe a run,
 * so no flag is required. Parse walks the arguments once, passes numeric values to Number, and
 * answers the first problem with a null result and its text in error. The setters are private, so
 * the values stay fixed once Parse has returned. A flag given twice keeps its last value.
 */
using System.Globalization;

namespace MergeLanes.WindowBench;

/// <summary>What to measure: the stage, the board, how many frames, and copies of every figure for the scaling run.</summary>
public sealed class BenchOptions
{
    /// <summary>Fifteen digits, row 0 (front) first, column 0 to 4 in each row: a player level 1-7, or 0 for an empty cell.</summary>
    public string Board { get; private set; } = "777776666666666";
    public int Stage { get; private set; } = 18;
    public int Warmup { get; private set; } = 60;
    public int Frames { get; private set; } = 300;
    public int Copies { get; private set; } = 1;
    public string? MergeShot { get; private set; }
    public string? BattleShot { get; private set; }
    public bool Breakdown { get; private set; }

    /// <summary>Hold a unit and sweep it over the board through the merge phase's frames, instead of leaving it at rest.</summary>
    public bool Drag { get; private set; }
    public bool AntiAliasing { get; private set; }

    public const string Usage =
        "usage: MergeLanes.WindowBench [--stage N] [--board 15 digits] [--frames N] [--warmup N] [--copies N] [--merge-shot PNG] [--battle-shot PNG] [--aa on|off] [--breakdown] [--drag]";

    public static BenchOptions? Parse(string[] args, out string? error)
    {
        var o = new BenchOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (name == "--breakdown")
            {
                o.Breakdown = true;
                continue;
            }
            if (name == "--drag")
            {
                o.Drag = true;
                continue;
            }
            // The two switches are handled above; everything else takes the next argument as its
            // value, whatever it looks like, and ++i steps over it so that it is not read as a
            // flag.
            if (i + 1 >= args.Length) { error = $"{name} needs a value"; return null; }
            string value = args[++i];
            switch (name)
            {
                case "--stage": o.Stage = Number(value, 1, ref error); break;
                case "--frames": o.Frames = Number(value, 1, ref error); break;
                case "--warmup": o.Warmup = Number(value, 0, ref error); break;
                case "--copies": o.Copies = Number(value, 1, ref error); break;
                case "--merge-shot": o.MergeShot = value; break;
                case "--battle-shot": o.BattleShot = value; break;
                case "--aa":
                    if (value is not ("on" or "off")) error = "--aa needs on or off";
                    o.AntiAliasing = value == "on";
                    break;
                case "--board":
                    if (value.Length != 15 || value.Any(c => c < '0' || c > '7')) error = "--board needs 15 digits 0-7";
                    o.Board = value;
                    break;
                default: error = $"unknown flag {name}"; break;
            }
            // A case stores its value even when the check failed; returning null here drops the
            // half-filled object, so a bad value never reaches the caller.
            if (error is not null) return null;
        }
        return o;
    }

    /// <summary>
    /// NumberStyles.None accepts digits alone, so a sign, a space or a separator is refused, as is
    /// a number too large for an int. With min 1, both "0" and "-5" set error; min is then returned
    /// just to give the property a value.
    /// </summary>
    private static int Number(string value, int min, ref string? error)
    {
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min) return n;
        error = $"'{value}' is not a whole number of at least {min}";
        return min;
    }
}
