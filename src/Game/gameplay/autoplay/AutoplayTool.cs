/*
 * Reads a search or play command and runs it over an inclusive range of levels, one level at a
 * time. Run lets TryRead check the whole command line first, so a bad one prints the usage text
 * and touches no level. Search runs a fresh AutoplaySearch for each level and writes each winning
 * plan as JSON; Play loads stored plans and runs them through AutoplayRunner. Both go on past a
 * level that fails, print a line for it, and turn the number won into the exit code.
 */
using System.Globalization;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Autoplay;

// The autoplayer's command line: looks for plans that win levels and stores them, or plays the
// stored ones again, headless, and says what each level cost.
public static class AutoplayTool
{
    /// <summary>
    /// Run expects the arguments that follow this flag: args[0] is already the command.
    /// </summary>
    public const string Flag = "--autoplay";
    public const string Usage = """
        usage: Quillo --autoplay search MODE LEVELS [--budget TRIES] [--out FOLDER]
               Quillo --autoplay play MODE LEVELS
        MODE is Normal, Challenge or Race; LEVELS is a level (5) or a range (1-40).
        search writes each plan it finds to FOLDER/MODE/MODE<level>.json (FOLDER: data/autoplay).
        """;

    /// <summary>
    /// Goes whole to each level's search, not shared out over the range.
    /// </summary>
    private const int DefaultBudget = 4000;
    // Frames a stored plan may take past its finish frame before it counts as lost.
    private const int FinishMargin = 60;

    // The exit code: 0 when every level asked for was won, 1 otherwise, 2 for a bad command line.
    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (!TryRead(args, out var command, out var mode, out var levels, out var budget, out var folder))
        {
            output.WriteLine(Usage);
            return 2;
        }
        return command == "search" ? Search(mode, levels, budget, folder, output) : Play(mode, levels, output);
    }

    private static int Search(GameMode mode, (int From, int To) levels, int budget, string folder, TextWriter output)
    {
        var won = 0;
        var tries = 0;
        var deadEnds = 0;
        for (var level = levels.From; level <= levels.To; level++)
        {
            var search = new AutoplaySearch(mode, level, budget);
            var found = search.Run();
            // Added before the win check, so levels not won weigh in the averages too: 100 tries
            // on one level and 4000 on another give 2050.0 a level.
            tries += search.Tries;
            deadEnds += search.DeadEnds;
            if (!found)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{mode} {level}: not won after {search.Tries} tries ({search.DeadEnds} dead ends); furthest x {search.FurthestX:0.0}"));
                continue;
            }
            won++;
            var plan = new AutoplayPlan(mode, level, search.Found!, search.Winning!.Frame, search.Tries, search.DeadEnds);
            var path = Path.Combine(folder, mode.ToString(), $"{mode}{level}.json");
            // WriteAllText makes no folders, so the mode's folder has to exist first. A plan
            // already stored for the level is overwritten.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, plan.ToJson());
            output.WriteLine($"{mode} {level}: won in {plan.Swings.Count} swings at frame {plan.FinishFrame}, after {plan.Tries} tries ({plan.DeadEnds} dead ends)");
        }
        // Both ends count, so 1-40 is 40 levels. TryReadLevels refuses a range that runs
        // backwards, so the divisions below never meet zero.
        var count = levels.To - levels.From + 1;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{mode}: {won} of {count} won; {tries / (double)count:0.0} tries and {deadEnds / (double)count:0.0} dead ends a level"));
        return won == count ? 0 : 1;
    }

    private static int Play(GameMode mode, (int From, int To) levels, TextWriter output)
    {
        var won = 0;
        for (var level = levels.From; level <= levels.To; level++)
        {
            var plan = AutoplayPlan.Load(mode, level);
            if (plan is null)
            {
                // A level without a plan stays out of the won count, so it makes the exit code 1.
                output.WriteLine($"{mode} {level}: no stored plan");
                continue;
            }
            // A plan that finished at frame 900 is given 960 as its limit. The run goes on after a
            // death, so the line below can report a death count next to the result.
            var result = AutoplayRunner.Play(mode, level, plan.Swings, plan.FinishFrame + FinishMargin, stopAtDeath: false, keepFrames: false);
            if (result.IsWon) won++;
            output.WriteLine($"{mode} {level}: {(result.IsWon ? "won" : "lost")} at frame {result.Frame} with {result.Deaths} deaths (found after {plan.Tries} tries, {plan.DeadEnds} dead ends)");
        }
        var count = levels.To - levels.From + 1;
        output.WriteLine($"{mode}: {won} of {count} won");
        return won == count ? 0 : 1;
    }

    private static bool TryRead(IReadOnlyList<string> args, out string command, out GameMode mode, out (int From, int To) levels, out int budget, out string folder)
    {
        command = args.Count > 0 ? args[0] : "";
        mode = default;
        levels = default;
        budget = DefaultBudget;
        folder = Path.Combine("data", AutoplayPlan.Folder);
        if (command is not ("search" or "play") || args.Count < 3) return false;
        // TryParse also takes numbers, so IsDefined is needed to refuse one that matches no mode.
        // Case matters: "normal" is refused.
        if (!Enum.TryParse(args[1], ignoreCase: false, out mode) || !Enum.IsDefined(mode)) return false;
        if (!TryReadLevels(args[2], out levels)) return false;
        for (var i = 3; i < args.Count; i++)
        {
            // Options come in name and value pairs, and only search takes them: a name without a
            // value, or any option after play, refuses the whole line.
            if (i + 1 >= args.Count || command != "search") return false;
            switch (args[i])
            {
                // A budget that is zero, signed or not a number fails this guard and falls to the
                // default case, which refuses the line.
                case "--budget" when int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out budget) && budget > 0:
                    break;
                case "--out":
                    folder = args[i + 1];
                    break;
                default:
                    return false;
            }
            // Steps over the value just read; the loop's own step then reaches the next option
            // name.
            i++;
        }
        return true;
    }

    // "5" or "1-40".
    internal static bool TryReadLevels(string text, out (int From, int To) levels)
    {
        levels = default;
        // "5" gives one part and "1-40" two. "-5" gives an empty first part, which fails to parse,
        // and "1-2-3" gives three and is refused.
        var parts = text.Split('-');
        if (parts.Length is < 1 or > 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var from) || from < 1) return false;
        var to = from;
        if (parts.Length == 2 && (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out to) || to < from)) return false;
        levels = (from, to);
        return true;
    }
}
