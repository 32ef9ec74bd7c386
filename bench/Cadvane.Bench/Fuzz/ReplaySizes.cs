using System.Diagnostics;
using System.Globalization;
using System.Text;
using Cadvane.App.Records;

namespace Cadvane.Bench.Fuzz;

/// <summary>
/// Large replay files of the shapes that cost a reader most, at 1, 4 and 15 MiB: a play with that
/// many inputs, an object of that many names, one text of escapes, brackets opened and never
/// closed. Prints the time and the bytes allocated to read (or refuse) each, per MiB, so a cost
/// that grows faster than the file shows.
/// </summary>
internal static class ReplaySizes
{
    private const string Head = "{\"format\":1,\"song\":\"" + "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef" + "\",\"name\":\"Lazy River\",\"played\":\"2026-12-24T10:00:00.0000000Z\",\"audioOffsetMs\":0,\"rate\":1,\"keys\":\"F Space J\",";

    public static void Print(string folder)
    {
        var path = Path.Combine(folder, "large" + ReplayFile.Extension);
        foreach (var mib in new[] { 1, 4, 15 })
        {
            var size = mib * 1024 * 1024;
            foreach (var (shape, text) in Shapes(size))
            {
                File.WriteAllText(path, text);
                ReplayFile.Read(path, out _);
                var before = GC.GetAllocatedBytesForCurrentThread();
                var watch = Stopwatch.StartNew();
                var replay = ReplayFile.Read(path, out var problem);
                var seconds = watch.Elapsed.TotalSeconds;
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                var outcome = replay is not null ? $"read, {replay.Inputs.Count} inputs" : Reason(problem);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {mib,2} MiB {shape,-9} {seconds * 1000 / mib,7:0.0} ms/MiB {bytes / (double)size,5:0.0} bytes allocated/byte  {outcome}"));
            }
        }
    }

    private static string Reason(string? problem) => problem is null ? "refused" : problem[(problem.IndexOf(": ", StringComparison.Ordinal) + 2)..];

    private static IEnumerable<(string Shape, string Text)> Shapes(int size)
    {
        var inputs = new StringBuilder(Head).Append("\"inputs\":[");
        for (var i = 0; inputs.Length < size - 40; i++)
        {
            inputs.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? string.Empty : ",")}[{i * 0.001:0.###},{i % 3},{(i / 3) % 2}]");
        }

        yield return ("inputs", inputs.Append("]}").ToString());

        var names = new StringBuilder(Head);
        for (var i = 0; names.Length < size - 40; i++)
        {
            names.Append(CultureInfo.InvariantCulture, $"\"n{i}\":{i},");
        }

        yield return ("names", names.Append("\"inputs\":[]}").ToString());

        var escapes = new StringBuilder(Head).Append("\"rank\":\"");
        while (escapes.Length < size - 40)
        {
            escapes.Append("\\u00e9\\ud83c\\udfb5\\n");
        }

        yield return ("escapes", escapes.Append("\",\"inputs\":[]}").ToString());
        yield return ("brackets", new string('[', size));
    }
}
