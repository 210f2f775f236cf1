/*
 * Turns the argument array into LaunchOptions, starts a window or headless run from them and
 * returns the exit code. Run tries QuickRead first and builds the System.CommandLine parser only
 * when that gives null; both ways end in Launch, which validates and then starts the run. Parse
 * uses the full parser alone and starts nothing. A new option has to be added to Symbols, to the
 * list in BuildCommand and to Read; QuickRead may leave it out, at the price of the slower path.
 */
using System.CommandLine;
using System.Globalization;

namespace Tanvale.Desktop;

/// <summary>Parses the command line and starts the matching run. Exit codes: 0 done, 1 failed, 2 bad options.</summary>
public static class CommandLine
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadUsage = 2;

    /// <summary>
    /// The option objects double as the keys for looking up parsed values, so BuildCommand and Read
    /// must be given the same instance.
    /// </summary>
    sealed class Symbols
    {
        public readonly Option<string?> DataDir = new("--data-dir") { Description = "Folder for the save file and preferences.", HelpName = "DIR" };
        public readonly Option<bool> Dev = new("--dev") { Description = "Development build (extra logging and tools)." };
        public readonly Option<string?> Scene = new("--scene") { Description = "Scene to open (default: the title menu).", HelpName = "NAME" };
        /// <summary>
        /// Nullable, so that an explicit 0 can be told from no seed at all, which leaves the
        /// engine's default in place.
        /// </summary>
        public readonly Option<int?> Seed = WholeNumber("--seed", "World seed.");
        public readonly Option<bool> Headless = new("--headless") { Description = "Run without a window; needs --frames. Prints a one-line JSON summary." };
        public readonly Option<int?> Frames = WholeNumber("--frames", "Run this many frames, then quit normally.");
        public readonly Option<bool> Autopilot = new("--autopilot") { Description = "Let the built-in player play." };
        public readonly Option<string?> Screenshot = new("--screenshot") { Description = "Render --frames N frames in the window, save the picture (PNG), quit.", HelpName = "FILE" };
        public readonly Option<int?> Quest = WholeNumber("--quest", "With --scene game: the first quest proposal offers this level (its index in levels.json, from 0).");
        public readonly Option<string?> Open = new("--open") { Description = "With --scene game: open this window at the start (" + string.Join(", ", Tanvale.Content.UI.WindowTable.Names) + ").", HelpName = "NAME" };
        public readonly Option<float?> Hour = new("--hour")
        {
            Description = "Start the valley's day at this hour (0 to 24).",
            HelpName = "H",
            CustomParser = result =>
            {
                // HourOf is shared with QuickRead, so both paths accept the same hours; only this
                // one words the error.
                var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                if (HourOf(text) is float h) return h;
                result.AddError($"--hour needs an hour from 0 to 24, got '{text}'");
                return null;
            },
        };
        public readonly Option<string?> Weather = new("--weather") { Description = "Start with this weather: clear, mist or rain.", HelpName = "KIND" };
        public readonly Option<string?> Lang = new("--lang") { Description = "Language of the texts (en, de); kept as the language setting.", HelpName = "CODE" };
        public readonly Argument<string> DumpFile = new("FILE") { Description = "The save file to print." };
    }

    /// <summary>
    /// Parses through WholeNumberOf, as QuickRead does, so a number cannot be valid on one path and
    /// refused on the other, and the error names the option.
    /// </summary>
    static Option<int?> WholeNumber(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = result =>
        {
            var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            if (WholeNumberOf(text) is int value) return value;
            result.AddError($"{name} needs a whole number, got '{text}'");
            return null;
        },
    };

    /// <summary>Runs the game as the command line asks; returns the process exit code.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Null here means "not a plain command line", not an error. No arguments at all gives
        // default options, so a bare start takes this path too.
        if (QuickRead(args) is { } usual) return Launch(usual, output, error);
        var s = new Symbols();
        var root = BuildCommand(s, output, error, out var launched);
        var parse = root.Parse(args);
        // Checked before Invoke, which would otherwise print the library's own error report; this
        // way the user gets one line and exit code 2.
        if (parse.Errors.Count > 0) return Usage(error, parse.Errors[0].Message);
        // The root action only stores the options, so the game starts after Invoke has returned.
        // With the default handler off, an exception from a sub-command reaches the caller.
        int code = parse.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
        if (launched.Options == null) return code; // help, version or a sub-command
        return Launch(launched.Options, output, error);
    }

    /// <summary>Parses the options alone: either options or one line saying what is wrong.</summary>
    public static LaunchOptions? Parse(string[] args, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(args);
        var s = new Symbols();
        // The actions are never invoked here, so nothing is written and the stored options can be
        // discarded; the values are read from the parse result instead.
        var root = BuildCommand(s, TextWriter.Null, TextWriter.Null, out _);
        var parse = root.Parse(args);
        if (parse.Errors.Count > 0) { problem = OneLine(parse.Errors[0].Message); return null; }
        if (parse.CommandResult.Command != root) { problem = "not a game run (a sub-command was given)"; return null; }
        var options = Read(s, parse);
        problem = Validate(options);
        return problem == null ? options : null;
    }

    /// <summary>
    /// The usual command line (known options, each at most once, every value in its plain form) read without
    /// building the full parser, whose set-up is a good share of a start. Null for anything else (help, a
    /// sub-command, a value the full parser would refuse or read otherwise), which then goes to the full parser.
    /// </summary>
    internal static LaunchOptions? QuickRead(string[] args)
    {
        var o = new LaunchOptions();
        // A repeated name ends the quick path, leaving the full parser to decide what the
        // repetition means.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (!seen.Add(name)) return null;
            // These switches take no value, and continue goes on to the next argument. In "--dev
            // false" the word "false" is then read as a name, which yields null and leaves the
            // line to the full parser.
            switch (name)
            {
                case "--dev": o = o with { Dev = true }; continue;
                case "--headless": o = o with { Headless = true }; continue;
                case "--autopilot": o = o with { Autopilot = true }; continue;
            }
            if (i + 1 >= args.Length) return null;
            string value = args[++i];
            // A value the full parser could take for an option, a response file or a directive.
            if (value.Length == 0 || value[0] is '-' or '@' or '[') return null;
            // A number that fails its guard falls through to default, as an unknown name does, so
            // "--frames abc" returns null and the full parser words the error. A negative number
            // never gets this far, because of its leading minus.
            switch (name)
            {
                case "--data-dir": o = o with { DataDir = value }; break;
                case "--scene": o = o with { Scene = value }; break;
                case "--screenshot": o = o with { Screenshot = value }; break;
                case "--open": o = o with { Open = value }; break;
                case "--weather": o = o with { Weather = value }; break;
                case "--lang": o = o with { Lang = value }; break;
                case "--seed" when WholeNumberOf(value) is int seed: o = o with { Seed = seed }; break;
                case "--frames" when WholeNumberOf(value) is int frames: o = o with { Frames = frames }; break;
                case "--quest" when WholeNumberOf(value) is int quest: o = o with { Quest = quest }; break;
                case "--hour" when HourOf(value) is float hour: o = o with { Hour = hour }; break;
                default: return null;
            }
        }
        // Read but not yet checked: "--frames 0" passes here and is refused by Validate in Launch.
        return o;
    }

    /// <summary>
    /// Null for anything but a whole number within int range: "1.5" and "3000000000" both fail. The
    /// invariant culture keeps the result independent of the machine's settings.
    /// </summary>
    static int? WholeNumberOf(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : null;

    /// <summary>
    /// Both ends count, so 0 and 24 pass. "13.5" is read on any machine while "13,5" is refused,
    /// and NaN fails the comparisons.
    /// </summary>
    static float? HourOf(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var h) && h >= 0f && h <= 24f ? h : null;

    /// <summary>
    /// Carries the options out of the root action. Options stays null until that action runs, which
    /// is how Run recognises help, version and sub-commands.
    /// </summary>
    sealed class Launched { public LaunchOptions? Options; }

    static RootCommand BuildCommand(Symbols s, TextWriter output, TextWriter error, out Launched launched)
    {
        var result = new Launched();
        // A lambda cannot capture an out parameter, so the action below writes through the local,
        // which refers to the same object.
        launched = result;
        var root = new RootCommand("Tanvale: a wolf's life in an open valley.")
        {
            s.DataDir, s.Dev, s.Scene, s.Seed, s.Headless, s.Frames, s.Autopilot, s.Screenshot, s.Quest, s.Open, s.Hour, s.Weather, s.Lang,
        };
        root.SetAction(parse =>
        {
            result.Options = Read(s, parse);
            return Ok;
        });


        var dump = new Command("dump", "Print a save file as JSON.") { s.DumpFile };
        // A missing FILE is already a parse error, so the value is present when this runs. The
        // return value of the dump becomes the exit code.
        dump.SetAction(parse => Tanvale.Data.SaveDump.Run(parse.GetValue(s.DumpFile)!, output, error));
        var save = new Command("save", "Save file tools.") { dump };
        // Reached when "save" is given alone; it reports bad usage and exit code 2.
        save.SetAction(_ => Usage(error, "'save' needs a sub-command: save dump FILE"));
        root.Add(save);
        return root;
    }

    /// <summary>
    /// An option that was not given reads as false or null, matching what QuickRead leaves unset,
    /// so later code need not know which path was taken.
    /// </summary>
    static LaunchOptions Read(Symbols s, ParseResult parse) => new()
    {
        DataDir = parse.GetValue(s.DataDir),
        Dev = parse.GetValue(s.Dev),
        Scene = parse.GetValue(s.Scene),
        Seed = parse.GetValue(s.Seed),
        Headless = parse.GetValue(s.Headless),
        Frames = parse.GetValue(s.Frames),
        Autopilot = parse.GetValue(s.Autopilot),
        Screenshot = parse.GetValue(s.Screenshot),
        Quest = parse.GetValue(s.Quest),
        Open = parse.GetValue(s.Open),
        Hour = parse.GetValue(s.Hour),
        Weather = parse.GetValue(s.Weather),
        Lang = parse.GetValue(s.Lang),
    };

    /// <summary>Checks the options against each other; null when they make sense.</summary>
    public static string? Validate(LaunchOptions o)
    {
        // The first problem found is the one reported, so the order of the checks decides the
        // message.
        ArgumentNullException.ThrowIfNull(o);
        // Only a count that was given is tested here; a missing one is refused further down, where
        // headless runs and screenshots need it.
        if (o.Frames is int f && f < 1) return string.Create(CultureInfo.InvariantCulture, $"--frames must be at least 1, got {f}");
        if (o.Headless && o.Screenshot != null) return "--headless and --screenshot cannot be combined (a screenshot needs the window)";
        if (o.Headless && o.Frames == null) return "--headless needs --frames N";
        if (o.Screenshot != null)
        {
            if (o.Frames == null) return "--screenshot needs --frames N";
            if (string.IsNullOrWhiteSpace(o.Screenshot)) return "--screenshot needs a file name";
            if (!o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"--screenshot writes PNG pictures; the file name must end in .png, got '{o.Screenshot}'";
            if (Directory.Exists(o.Screenshot)) return $"--screenshot '{o.Screenshot}' is a folder, not a file";
        }
        if (o.DataDir != null)
        {
            if (string.IsNullOrWhiteSpace(o.DataDir)) return "--data-dir needs a folder name";
            // A folder that does not exist yet is accepted; only a file of that name is refused.
            if (File.Exists(o.DataDir)) return $"--data-dir '{o.DataDir}' is a file, not a folder";
        }
        if (o.Scene != null && string.IsNullOrWhiteSpace(o.Scene)) return "--scene needs a scene name";
        if (o.Weather != null && WorldOptions.WeatherOf(o.Weather) == null) return $"--weather needs clear, mist or rain, got '{o.Weather}'";
        if (o.Lang != null && !WorldOptions.IsLanguageCode(o.Lang)) return $"--lang needs a language code such as en or de, got '{o.Lang}'";
        if (o.Open != null)
        {
            // The name is checked before the scene, so a mistyped window is reported as such even
            // when --scene is missing too.
            if (!Tanvale.Content.UI.WindowTable.Has(o.Open))
                return $"unknown window '{o.Open}'; known windows: {string.Join(", ", Tanvale.Content.UI.WindowTable.Names)}";
            // A missing --scene is null and fails here as well: the scene must be named, not just
            // implied.
            if (o.Scene != Tanvale.Content.GameScenes.Game) return "--open needs --scene game (the windows live in the game scene)";
        }
        if (o.Quest != null && QuestOption.Check(o.Quest.Value, o.Scene) is { } questProblem) return questProblem;
        return null;
    }

    /// <summary>
    /// Both ways of reading the command line meet here, so the options are validated once, before
    /// any run begins.
    /// </summary>
    static int Launch(LaunchOptions o, TextWriter output, TextWriter error)
    {
        var problem = Validate(o);
        if (problem != null) return Usage(error, problem);
        return o.Headless ? HeadlessRun.Run(o, output, error) : WindowRun.Run(o, output, error);
    }

    /// <summary>
    /// Returns the exit code so that a caller can report and return in one statement.
    /// </summary>
    internal static int Usage(TextWriter error, string message)
    {
        error.WriteLine("tanvale: " + OneLine(message));
        return BadUsage;
    }

    /// <summary>
    /// Parser messages may span several lines; the line breaks become spaces so that each problem
    /// stays on one line.
    /// </summary>
    static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();
}
