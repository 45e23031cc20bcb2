/*
 * Fuzzes the dataset reader: one valid pair of files is written, then each round damages either
 * the archive, one entry inside it or the XML, and loads the result. A round may end in a loaded
 * set or in a DatasetFormatException that names the file; any other exception, or a hang, fails
 * the test. The rounds run on a worker task while the test waits with a time limit, and they share
 * their counters and the first fault with it. Seeds are fixed per round, so a failure repeats.
 */
using System.IO.Compression;
using System.Text;
using Hornbill.Testing;
using Hornbill.Tracking.Datasets;
using Hornbill.Tracking.Synthetic;

namespace Hornbill.Tracking.Tests.Datasets;

public sealed class DatasetFuzzTests : IDisposable
{
    private const int Iterations = 2000;
    private readonly string _dir = Directory.CreateTempSubdirectory("hornbill-dataset-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public async Task Thousands_of_mutated_datasets_each_load_or_fail_with_the_format_error()
    {
        using var page = PageArt.Generate(7, 120, 160);
        var (xml, dat) = DatasetWriter.Write(_dir, "fuzz", [new DatasetPage("page", 0.21, page)], SmallPages.Trainer);
        byte[] validXml = File.ReadAllBytes(xml), validDat = File.ReadAllBytes(dat);
        var entries = Unzip(validDat);
        // The worker publishes the round in current so that the timeout message can name it while
        // the loop is still stuck; the other counters are read only after the worker has ended.
        int current = -1, loaded = 0, failed = 0;
        string? fault = null;

        var run = Task.Run(() =>
        {
            // Stops at the first fault, so the message reports the earliest bad round.
            for (int i = 0; i < Iterations && fault is null; i++)
            {
                Volatile.Write(ref current, i);
                // A round depends on its own number only: round 17 always uses seed 4217 and can
                // be replayed without the 17 before it.
                var random = new Random(4200 + i);
                // Every case rewrites both files from the valid bytes, so damage never adds up
                // over rounds.
                switch (random.Next(3))
                {
                    case 0: Write(validXml, ByteMutations.Mutate(validDat, random)); break;
                    case 1: Write(validXml, MutateEntry(entries, random)); break;
                    default: Write(MutateText(validXml, random), validDat); break;
                }
                try
                {
                    using var set = DatasetReader.Load(xml);
                    loaded++;
                }
                catch (DatasetFormatException e)
                {
                    failed++;
                    // The dot lets either fuzz.xml or fuzz.dat count as naming the file.
                    if (!e.Message.Contains("fuzz.")) fault = $"round {i}: the error does not name the file: {e.Message}";
                }
                catch (Exception e)
                {
                    fault = $"round {i}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}";
                }
            }
        });

        var finished = await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(50)));
        Assert.True(finished == run, $"hung at round {Volatile.Read(ref current)}");
        // Rethrows what the worker threw outside the guarded load, such as a failed file write.
        await run;
        // Checked before the totals, because a fault ends the loop early and the count would then
        // fail with a less useful message.
        Assert.True(fault is null, fault);
        Assert.Equal(Iterations, loaded + failed);
        Assert.True(failed > Iterations / 2, $"only {failed} of {Iterations} mutations failed; the mutations are too mild");
        Assert.True(loaded > 0, "no mutation loaded; the valid dataset should survive harmless changes");

        void Write(byte[] xmlBytes, byte[] datBytes)
        {
            File.WriteAllBytes(xml, xmlBytes);
            File.WriteAllBytes(dat, datBytes);
        }
    }

    /// <summary>Damage inside one entry (manifest, image, picture or features), zipped again with good checksums so the reader sees it.</summary>
    private static byte[] MutateEntry(List<(string Name, byte[] Bytes)> entries, Random random)
    {
        int target = random.Next(entries.Count);
        using var buffer = new MemoryStream();
        // The archive's directory is written when the zip is disposed, so that must happen before
        // ToArray; leaveOpen keeps the buffer usable afterwards.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            for (int i = 0; i < entries.Count; i++)
            {
                var (name, bytes) = entries[i];
                // Only the chosen entry changes. JSON gets text edits; of the others, one in eight
                // is cut to a shorter prefix, possibly empty, and the rest get byte mutations.
                var data = i != target ? bytes
                    : name.EndsWith(".json") ? MutateText(bytes, random)
                    : random.Next(8) == 0 ? bytes[..random.Next(bytes.Length)]
                    : ByteMutations.Mutate(bytes, random);
                using var s = zip.CreateEntry(name).Open();
                s.Write(data);
            }
        return buffer.ToArray();
    }

    /// <summary>
    /// Characters that matter to JSON and XML syntax, so edits tend to break structure and numbers
    /// instead of only changing names.
    /// </summary>
    private static readonly byte[] Tokens = "{}[]<>/=\"',:-.0123456789eE truefalsnl\\"u8.ToArray();

    private static byte[] MutateText(byte[] original, Random random)
    {
        var bytes = new List<byte>(original);
        int edits = random.Next(1, 4);
        // Makes one to three edits, and stops if removals have emptied the list, as there would be
        // no byte left to index.
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0: bytes[at] = Tokens[random.Next(Tokens.Length)]; break;
                case 1: bytes.RemoveAt(at); break;
                case 2: bytes.Insert(at, Tokens[random.Next(Tokens.Length)]); break;
                case 3:
                    // Copies a run of up to 79 bytes to a random place, clamped to the end: at
                    // position 95 of 100 at most 5 bytes are taken.
                    int length = Math.Min(random.Next(1, 80), bytes.Count - at);
                    bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, length));
                    break;
                case 4:
                    // a value swapped for null or an empty one, where the writer always puts text
                    bytes.InsertRange(at, Encoding.UTF8.GetBytes(random.Next(2) == 0 ? "null" : "\"\""));
                    break;
                default: bytes[at] = (byte)random.Next(256); break;
            }
        }
        return [.. bytes];
    }

    /// <summary>
    /// Copies each entry out decompressed, because the entry streams cannot be used once the
    /// archive is closed.
    /// </summary>
    private static List<(string, byte[])> Unzip(byte[] zipBytes)
    {
        using var zip = new ZipArchive(new MemoryStream(zipBytes), ZipArchiveMode.Read);
        var list = new List<(string, byte[])>();
        foreach (var entry in zip.Entries)
        {
            using var s = entry.Open();
            using var copy = new MemoryStream();
            s.CopyTo(copy);
            list.Add((entry.FullName, copy.ToArray()));
        }
        return list;
    }
}
