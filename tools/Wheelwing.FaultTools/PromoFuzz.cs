/*
 * Feeds damaged and very large cross-promotion lists to PromoListReader.Read and checks both its
 * speed and its answers. Run loads the shipped lists as seeds, lets Mutator or Huge make each
 * case, and sorts the result into read or refused. Exceptions, slow reads and wrong content go to
 * one Counts object, which decides the exit code.
 */
using System.Diagnostics;
using System.Text;
using Wheelwing.Game.Services;

namespace Wheelwing.FaultTools;

/// <summary>
/// Mutated and hostile cross-promotion lists through the list reader: no exception, no stall, no entity
/// expanded or fetched, every entry accepted whole, every oversized list refused.
/// </summary>
public static class PromoFuzz
{
    public static int Run(Options o)
    {
        int cases = o.Cases ?? 10_000;
        var rng = new Random(o.Seed);
        string folder = Path.Combine(AppContext.BaseDirectory, "content", "CrossPromotion", "Developers");
        var seeds = Directory.GetFiles(folder, "*.xml").Select(File.ReadAllBytes).ToList();
        if (seeds.Count == 0)
        {
            Console.WriteLine($"promofuzz: no lists in {folder}; 0 cases");
            return 1;
        }
        var c = new Counts();
        int refused = 0, read = 0, oversized = 0;
        long slowestTicks = 0;
        for (int i = 0; i < cases; i++)
        {
            byte[] bytes = Mutator.Mutate(seeds[rng.Next(seeds.Count)], rng, xml: true);
            // About one case in 500 is replaced by a huge list, so the size limit is tested as
            // well.
            if (rng.Next(500) == 0) bytes = Huge(seeds[0], rng);
            string text = Encoding.UTF8.GetString(bytes);
            // The limit counts characters of the decoded text, not bytes of the file.
            bool tooLong = text.Length > PromoListReader.MaxChars;
            var clock = Stopwatch.StartNew();
            List<PromoListReader.Entry>? entries = null;
            string? problem = null;
            try
            {
                entries = PromoListReader.Read(text, out problem);
            }
            catch (Exception e)
            {
                c.Crash($"case {i}: {e.GetType().Name}: {e.Message}");
                continue;
            }
            long t = clock.ElapsedTicks;
            slowestTicks = System.Math.Max(slowestTicks, t);
            // Elapsed ticks are counted at Stopwatch.Frequency per second, so more than that many
            // ticks means a read of over one second.
            if (t > Stopwatch.Frequency) c.Hang($"case {i}: {t * 1000 / Stopwatch.Frequency} ms for {text.Length} characters");
            if (tooLong)
            {
                // Counted on top of read or refused, so the summary's oversized lists are not a
                // third group.
                oversized++;
                if (entries is not null) c.Loss($"case {i}: a list of {text.Length} characters was read");
            }
            if (entries is null)
            {
                refused++;
                // A refusal is a proper answer, but only with a reason to go with it.
                if (string.IsNullOrEmpty(problem)) c.Loss($"case {i}: refused without a reason");
                continue;
            }
            read++;
            long total = 0;
            foreach (var e in entries)
            {
                if (e.Name is null || e.BundleId is null || e.AppId is null) c.Loss($"case {i}: an entry with a missing value");
                total += e.Name!.Length + e.BundleId!.Length + e.AppId!.Length;
                // Nothing outside the list may show up in it: no file read, no entity grown.
                if ((e.Name + e.BundleId + e.AppId).Contains("root:", StringComparison.Ordinal)) c.Loss($"case {i}: an external entity was followed");
            }
            // Values taken from the list cannot together be longer than it, so a larger total
            // means text was expanded. The mutator's &l2; is four characters but would grow to 24.
            if (total > text.Length) c.Loss($"case {i}: the entries hold more text than the list");
        }
        c.Print();
        Console.WriteLine($"promofuzz: {cases} cases: {read} read, {refused} refused ({oversized} oversized), slowest {slowestTicks * 1000 / Stopwatch.Frequency} ms, "
                          + $"{c.Crashes} crashes, {c.Hangs} hangs, {c.Losses} faults of content");
        return c.Faults == 0 ? 0 : 1;
    }

    // A well-formed list of many megabytes, as a hostile publisher might serve.
    private static byte[] Huge(byte[] seed, Random rng)
    {
        var sb = new StringBuilder("<games>");
        string entry = "<game><name>N</name><bundleid>com.x.y</bundleid><appid>1</appid></game>";
        // Between 1 and 19 times 1048576 characters; the loop may pass the target by less than one
        // entry. The text is plain ASCII, so its size in bytes is the same.
        int target = (1 << 20) * rng.Next(1, 20);
        while (sb.Length < target) sb.Append(entry);
        sb.Append("</games>");
        _ = seed;
        return Encoding.UTF8.GetBytes(sb.ToString());
    }
}
