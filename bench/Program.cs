using System.Diagnostics;
using Trenchline.Bench;

// Each benchmark group is one class implementing IBenchGroup; run one with `-- NAME`, or all with no name.
var groups = typeof(IBenchGroup).Assembly.GetTypes()
    .Where(t => typeof(IBenchGroup).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchGroup)Activator.CreateInstance(t)!)
    .OrderBy(g => g.Name)
    .ToList();

if (args.Length > 0 && args[0] is "--help" or "-h")
{
    Console.WriteLine("usage: dotnet run -c Release --project bench -- [" + string.Join("|", groups.Select(g => g.Name)) + "]");
    return 0;
}
var chosen = args.Length == 0 ? groups : groups.Where(g => args.Contains(g.Name)).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"unknown benchmark group; known: {string.Join(", ", groups.Select(g => g.Name))}");
    return 2;
}
#if DEBUG
Console.Error.WriteLine("warning: a Debug build; measure with -c Release");
#endif
foreach (var g in chosen) g.Run(new BenchReport(g.Name));
return 0;

namespace Trenchline.Bench
{
    /// <summary>A group of measurements, run by name.</summary>
    public interface IBenchGroup
    {
        string Name { get; }
        void Run(BenchReport report);
    }

    /// <summary>Prints figures as `bench NAME: VALUE UNIT (baseline VALUE UNIT, ratio R)`.</summary>
    public sealed class BenchReport
    {
        public BenchReport(string group) => Group = group;
        public string Group { get; }

        public void Figure(string name, double value, string unit, double baseline, string? baselineUnit = null)
        {
            double ratio = baseline == 0 ? double.NaN : value / baseline;
            Console.WriteLine($"bench {name}: {Fmt(value)} {unit} (baseline {Fmt(baseline)} {baselineUnit ?? unit}, ratio {ratio:0.##})");
        }

        private static string Fmt(double v) => v >= 100 ? v.ToString("0") : v >= 1 ? v.ToString("0.##") : v.ToString("0.####");

        /// <summary>Runs the action repeatedly for about <paramref name="seconds"/> and returns operations per second.</summary>
        public static double PerSecond(Action op, double seconds = 1.0, int batch = 100)
        {
            for (int i = 0; i < batch; i++) op(); // warm up
            var sw = Stopwatch.StartNew();
            long n = 0;
            while (sw.Elapsed.TotalSeconds < seconds)
            {
                for (int i = 0; i < batch; i++) op();
                n += batch;
            }
            return n / sw.Elapsed.TotalSeconds;
        }

        /// <summary>Average milliseconds of one call over about <paramref name="seconds"/>.</summary>
        public static double Milliseconds(Action op, double seconds = 1.0)
        {
            op();
            var sw = Stopwatch.StartNew();
            long n = 0;
            while (sw.Elapsed.TotalSeconds < seconds) { op(); n++; }
            return sw.Elapsed.TotalMilliseconds / n;
        }
    }
}
