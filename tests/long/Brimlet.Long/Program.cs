using System.Globalization;
using Tavrel.Brimlet.Reliability;

// Usage:
//   Brimlet.Long soak STAGES [--seed N]
//   Brimlet.Long monkey EVENTS [--seed N]
//   Brimlet.Long kills COUNT --app PATH/Brimlet.App.dll [--seed N]
//   Brimlet.Long meet ACTIONS [--seeds N] [--seed FIRST] [--level NAME]   (every catalogue level, N seeds each)
int Arg(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
}
string Text(string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

if (args.Length < 2)
{
    Console.Error.WriteLine("usage: Brimlet.Long soak STAGES | monkey EVENTS | kills COUNT --app DLL | meet ACTIONS [--seeds N] [--level NAME]  [--seed N]");
    return 2;
}
int count = int.Parse(args[1], CultureInfo.InvariantCulture);
int seed = Arg("--seed", 1);
switch (args[0])
{
    case "soak": return LongRuns.Soak(count, seed);
    case "monkey": return LongRuns.Monkey(count, seed);
    case "kills": return KillRun.Run(count, Text("--app"), seed, Console.Out);
    case "meet": return MeetRun.Run(count, Arg("--seeds", 3), seed, Text("--level"));
    default:
        Console.Error.WriteLine("unknown run '" + args[0] + "'");
        return 2;
}
