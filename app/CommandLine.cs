/*
 * Turns the argument array into a filled LaunchOptions or a single error message. TryParse drives
 * the work: Parse walks the arguments once from left to right and stores each value, then Validate
 * checks combinations that no single argument can show, such as an option given to the wrong
 * command. Program.Run calls TryParse before anything else, prints the message and Usage on
 * failure, and acts on the options only on success. The first problem found ends the reading, so
 * one run reports one error. Numbers are read with the invariant culture, so the machine's locale
 * does not change what is accepted.
 */
using System.Globalization;

namespace Tavrel.Brimlet.App;

/// <summary>Reads the executable's arguments into <see cref="LaunchOptions"/>; a bad command line is an error with a message.</summary>
public static class CommandLine
{
    /// <summary>Exit code of a command line that cannot be run.</summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// Program.Run prints this to standard output for --help and to standard error after a bad
    /// command line. No code ties the text to the switch in Parse, so a new option has to be added
    /// in both places. It is a verbatim string: line breaks and leading spaces appear as typed.
    /// </summary>
    public const string Usage =
@"Usage: brimlet [options]                 play the game in a window
       brimlet gallery [options]         every drink type and state, trays, containers, gates, icons, text
       brimlet bot [--levels FROM..TO] [--loops N] [--data-dir DIR]
                                         play the catalogue headless; exit 1 if a stage is lost
       brimlet verify-content [--content DIR]
                                         validate all content; exit 1 on errors
       brimlet solve [--content DIR] [--levels FROM..TO] [--table] [--plot FILE]
                                         prove each stage winnable; exit 1 unless all are;
                                         --table adds the difficulty figures, --plot draws them as a PNG
       brimlet generate --mechanics LIST --colours N --drinks N --target LABEL [--seed N] --out FILE
                                         propose a solver-checked level file near a difficulty
                                         (LIST: hidden,greyed,boxed,frozen,blocked,connected,explosive,
                                         frozen-crate,locked-crate,gates; LABEL: easy ... hardest)
       brimlet tour --out DIR            play scripted moments in a window, one PNG per moment in DIR

Options:
  --data-dir DIR      where the save file and analytics log live
  --headless          no window, no audio; fixed 1/60 s steps as fast as the machine allows
  --frames N          end the run after N frame steps
  --seconds S         end the run after S seconds of game time
  --screenshot FILE   write a PNG of the last frame (the run ends after --frames, --seconds or 1 s)
  --first-frame FILE  write a PNG of the first frame shown, and make FILE.shown the moment it is shown
  --autoplay          a built-in player taps drinks and presses buttons
  --content DIR       read the authored content from DIR
  --seed N            seed the random numbers so a run can be repeated
  --replay FILE       feed a scripted session (JSON array of taps and presses)
  --list-buttons      print the names of the buttons a replay can press, then exit
  --state-out FILE    write a JSON snapshot of what a player could see at the end
  --verbose           also print information and debug lines (BRIMLET_LOG=debug does the same)
  --help              show this text";

    /// <summary>
    /// Parse accepts a command only if it is listed here, but running it is up to Program.Run. A
    /// name added here without a branch there would fall through to that method's last line and
    /// start the game scene.
    /// </summary>
    private static readonly string[] Verbs = { "bot", "gallery", "verify-content", "solve", "generate", "check-png", "tour" };

    /// <summary>Parses <paramref name="args"/>; returns false with <paramref name="error"/> set when they cannot be run.</summary>
    public static bool TryParse(string[] args, out LaunchOptions options, out string error)
    {
        // Created before parsing because the out parameter must be set on every path. After a
        // failure it holds whatever was read before the bad argument, so use it only when this
        // method returns true.
        options = new LaunchOptions();
        bool ok = Parse(args, options, out error);
        // --help skips the combination checks: "solve --loops 3 --help" shows the help although
        // --loops does not belong to solve. An argument that Parse cannot read still fails, with
        // or without --help.
        if (ok && !options.Help) error = Validate(options);
        return error == null;
    }

    /// <summary>
    /// Stores values in argument order, so a repeated option keeps the last one: "--seed 1 --seed
    /// 2" gives 2. Stops at the first argument it cannot read.
    /// </summary>
    private static bool Parse(string[] args, LaunchOptions options, out string error)
    {
        error = null;
        // A local function cannot capture the out parameter error, so Value leaves its message
        // here and the calling case copies it over.
        string valueError = null;
        int i = 0;
        // A command counts only as the first argument. In "--verbose bot" the word bot reaches the
        // default case below and is refused as an unexpected argument.
        if (args.Length > 0 && !args[0].StartsWith('-'))
        {
            if (Array.IndexOf(Verbs, args[0]) < 0) { error = $"unknown command '{args[0]}'"; return false; }
            options.Verb = args[0];
            i = 1;
        }

        for (; i < args.Length; i++)
        {
            string a = args[i];
            string inlineValue = null;
            int eq = a.IndexOf('=');
            // Splits at the first equals sign: "--seed=7" becomes "--seed" with value "7", and
            // "--out=a=b" keeps "a=b" as its value. Requiring eq > 2 demands at least one
            // character of name, so "--=x" stays whole and ends as an unknown option.
            if (a.StartsWith("--") && eq > 2) { inlineValue = a[(eq + 1)..]; a = a[..eq]; }

            switch (a)
            {
                case "--help": case "-h": options.Help = true; break;
                case "--headless": options.Headless = true; break;
                case "--autoplay": options.Autoplay = true; break;
                case "--verbose": options.Verbose = true; break;
                case "--list-buttons": options.ListButtons = true; break;
                case "--table": options.Table = true; break;
                case "--data-dir": if (!Value(out options.DataDir)) { error = valueError; return false; } break;
                case "--screenshot": if (!Value(out options.Screenshot)) { error = valueError; return false; } break;
                case "--first-frame": if (!Value(out options.FirstFrame)) { error = valueError; return false; } break;
                case "--content": if (!Value(out options.ContentDir)) { error = valueError; return false; } break;
                case "--replay": if (!Value(out options.Replay)) { error = valueError; return false; } break;
                case "--state-out": if (!Value(out options.StateOut)) { error = valueError; return false; } break;
                case "--out": if (!Value(out options.Out)) { error = valueError; return false; } break;
                case "--session": if (!Value(out options.Session)) { error = valueError; return false; } break;
                case "--frames":
                    if (!Value(out var f)) { error = valueError; return false; }
                    // NumberStyles.None takes digits alone, so "+5", "1.5" and " 5" are refused,
                    // as is a number too large for an int. Zero is refused because
                    // LaunchOptions.Frames uses 0 for "no limit".
                    if (!int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out options.Frames) || options.Frames <= 0)
                    { error = $"--frames needs a whole number above 0, not '{f}'"; return false; }
                    break;
                case "--seconds":
                    if (!Value(out var s)) { error = valueError; return false; }
                    // Exponents are accepted, so "1e2" means 100 seconds. The test is !(x > 0)
                    // rather than x <= 0 because every ordering comparison with NaN is false, and
                    // this form refuses NaN too. Infinity passes that test and needs its own
                    // check, or the run would have no real end.
                    if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out options.Seconds)
                        || !(options.Seconds > 0) || float.IsInfinity(options.Seconds))
                    { error = $"--seconds needs a number of seconds above 0, not '{s}'"; return false; }
                    break;
                case "--seed":
                    if (!Value(out var seed)) { error = valueError; return false; }
                    // A leading sign is allowed here, and Value refuses only a following argument
                    // that starts with two dashes, so "--seed -5" works.
                    if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var sv))
                    { error = $"--seed needs a whole number, not '{seed}'"; return false; }
                    options.Seed = sv;
                    break;
                case "--levels":
                    if (!Value(out var range)) { error = valueError; return false; }
                    if (!TryRange(range, out var from, out var to))
                    { error = $"--levels needs FROM..TO with 1 <= FROM <= TO, not '{range}'"; return false; }
                    // Both ends are set together, which is why Validate needs to look at
                    // LevelsFrom alone.
                    options.LevelsFrom = from; options.LevelsTo = to;
                    break;
                case "--plot": if (!Value(out options.Plot)) { error = valueError; return false; } break;
                case "--mechanics":
                    if (!Value(out var mechanics)) { error = valueError; return false; }
                    // Unlike the other cases, the called parser supplies the error message itself
                    // and is handed the options' existing set.
                    if (!Design.GenerateCommand.TryParseMechanics(mechanics, options.Mechanics, out error)) return false;
                    break;
                case "--colours":
                    if (!Value(out var colours)) { error = valueError; return false; }
                    // The result goes into a local first, so options.Colours stays null unless the
                    // value passes. Null means "not given", for which LaunchOptions.ToGameOptions
                    // substitutes 4.
                    if (!int.TryParse(colours, NumberStyles.None, CultureInfo.InvariantCulture, out var cv) || cv < 1 || cv > 14)
                    { error = $"--colours needs a number from 1 to 14, not '{colours}'"; return false; }
                    options.Colours = cv;
                    break;
                case "--drinks":
                    if (!Value(out var drinks)) { error = valueError; return false; }
                    // 24 passes; 25 fails on the remainder, 3 is below the range and 93 is above
                    // it although it divides by 3.
                    if (!int.TryParse(drinks, NumberStyles.None, CultureInfo.InvariantCulture, out var dv) || dv < 6 || dv > 90 || dv % 3 != 0)
                    { error = $"--drinks needs a multiple of 3 from 6 to 90, not '{drinks}'"; return false; }
                    options.Drinks = dv;
                    break;
                case "--target":
                    if (!Value(out var target)) { error = valueError; return false; }
                    if (!Design.GenerateCommand.TryParseTarget(target, out options.Target))
                    { error = $"--target needs easy, medium, hard, harder or hardest, not '{target}'"; return false; }
                    break;
                case "--loops":
                    if (!Value(out var loops)) { error = valueError; return false; }
                    if (!int.TryParse(loops, NumberStyles.None, CultureInfo.InvariantCulture, out var lv) || lv <= 0)
                    { error = $"--loops needs a whole number above 0, not '{loops}'"; return false; }
                    options.Loops = lv;
                    break;
                default:
                    // Only check-png collects positional arguments; Validate later insists on
                    // exactly one. This break leaves the switch, not the loop.
                    if (options.Verb == "check-png" && !a.StartsWith('-')) { options.Arguments.Add(a); break; }
                    error = a.StartsWith('-') ? $"unknown option '{a}'" : $"unexpected argument '{a}'";
                    return false;
            }
            // Checked after the switch, once the name is known to be valid: "--headless=1" has
            // already set the flag, but is refused here and the options are discarded by the
            // caller.
            if (inlineValue != null && !TakesValue(a)) { error = $"{a} takes no value"; return false; }

            // Fetches the value of the option in a, from the text after the equals sign or else
            // from the next argument. It shares the loop's i, and advancing it here is what keeps
            // the loop from reading that value as an option.
            bool Value(out string v)
            {
                if (inlineValue != null) v = inlineValue;
                else if (i + 1 < args.Length && !args[i + 1].StartsWith("--")) v = args[++i];
                else v = null;
                // Covers both a missing value and an empty one, as in "--out=".
                if (string.IsNullOrEmpty(v)) { valueError = $"{a} needs a value"; return false; }
                return true;
            }
            if (valueError != null) { error = valueError; return false; }
        }
        return true;
    }

    /// <summary>
    /// Lists the flags; whatever is absent counts as taking a value. A new flag must be added here
    /// as well as in the switch, or "--flag=x" would be accepted and its x ignored.
    /// </summary>
    private static bool TakesValue(string option) =>
        option is not ("--help" or "-h" or "--headless" or "--autoplay" or "--verbose" or "--list-buttons" or "--table");

    /// <summary>
    /// Returns the message of the first broken rule, or null when the combination can run. The
    /// tests rely on null, an empty set or a null string meaning that the option was not given.
    /// </summary>
    private static string Validate(LaunchOptions o)
    {
        if (o.Loops.HasValue && o.Verb != "bot")
            return "--loops belongs to the bot command";
        if (o.LevelsFrom.HasValue && o.Verb is not ("bot" or "solve"))
            return "--levels belongs to the bot and solve commands";
        if ((o.Table || o.Plot != null) && o.Verb != "solve")
            return "--table and --plot belong to the solve command";
        bool asksGenerate = o.Mechanics.Count > 0 || o.Colours.HasValue || o.Drinks.HasValue || o.Target != null;
        if (asksGenerate && o.Verb != "generate")
            return "--mechanics, --colours, --drinks and --target belong to the generate command";
        // Colours and mechanics may be left out: ToGameOptions fills in a colour count, and the
        // set of mechanics simply stays empty.
        if (o.Verb == "generate" && (o.Out == null || o.Drinks == null || o.Target == null))
            return "generate needs --drinks N, --target LABEL and --out FILE";
        if (o.LevelsFrom.HasValue && o.Loops.HasValue)
            return "give either --levels or --loops, not both";
        if (o.Out != null && o.Verb is not ("tour" or "generate"))
            return "--out belongs to the tour and generate commands";
        if (o.Session != null && o.Verb != "tour")
            return "--session belongs to the tour command";
        if (o.Verb == "tour" && o.Out == null)
            return "tour needs --out DIR";
        if (o.Verb == "check-png" && o.Arguments.Count != 1)
            return "check-png needs one PNG file";
        if (o.ListButtons && o.Verb != "")
            return "--list-buttons belongs to the game itself, not to a command";
        if (o.Headless && o.Screenshot != null)
            return "--screenshot needs a window; leave out --headless";
        if (o.Headless && o.FirstFrame != null)
            return "--first-frame needs a window; leave out --headless";
        // The pattern after "is" groups as ("" or "gallery"), so the headless and no-end tests
        // apply to both. Other commands finish by themselves and need no limit.
        if (o.Headless && !o.HasEnd && o.Verb is "" or "gallery")
            return "--headless needs --frames N or --seconds S to know when to stop";
        return null;
    }

    /// <summary>
    /// Reads "3..7" as 3 and 7; "5..5" names a single level. When it returns false, from and to may
    /// hold partial results and must be ignored.
    /// </summary>
    private static bool TryRange(string text, out int from, out int to)
    {
        from = to = 0;
        int dots = text.IndexOf("..", StringComparison.Ordinal);
        // Zero means nothing stands before the dots, as in "..7", and -1 means there are no dots,
        // as in "3".
        if (dots <= 0) return false;
        // With "3.." the second span is empty and fails to parse. Signs are not admitted, so
        // "3..-7" fails as well.
        return int.TryParse(text.AsSpan(0, dots), NumberStyles.None, CultureInfo.InvariantCulture, out from)
            && int.TryParse(text.AsSpan(dots + 2), NumberStyles.None, CultureInfo.InvariantCulture, out to)
            && from >= 1 && to >= from;
    }
}
