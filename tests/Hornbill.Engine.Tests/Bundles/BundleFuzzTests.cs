/*
 * Feeds damaged copies of one valid bundle to the bundle reader and accepts two outcomes per
 * round: it loads, or it throws a BundleException or SceneFileException with a message. About half
 * of the rounds damage the zip's own bytes, the others damage one entry and zip it again. The
 * rounds run on a worker task while the test waits with a time limit, so a hang is reported with
 * its round. The first fault ends the loop and becomes the test's failure message.
 */
using System.IO.Compression;
using Hornbill.Engine.Bundles;
using Hornbill.Engine.Serialization;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Bundles;

public class BundleFuzzTests
{
    private const int Iterations = 3000;

    // small caps so a mutated image header cannot ask for a huge allocation on every round
    private static readonly ContentLimits Limits = ContentLimits.Default with { MaxTextureSide = 256, MaxTexturePixels = 256 * 256, MaxTotalBytes = 8 << 20 };

    [Fact]
    public async Task Thousands_of_mutated_bundles_each_load_or_fail_cleanly_without_leftovers()
    {
        using var t = new TestWorld();
        var valid = BundleFixtures.Sample(t);
        var entries = Unzip(valid);
        var keep = t.Create("Existing");
        // Shared with the worker through the closure. The counts and the fault are read after the
        // task has been awaited, but current is also read while the worker may be stuck, hence the
        // Volatile calls.
        int current = -1, loaded = 0, failed = 0;
        string? fault = null;

        var run = Task.Run(() =>
        {
            for (int i = 0; i < Iterations && fault is null; i++)
            {
                Volatile.Write(ref current, i);
                // Each round has its own seed, so a reported round can be replayed alone: round 12
                // uses seed 9012.
                var random = new Random(9000 + i);
                byte[] bytes = random.Next(2) == 0 ? ByteMutations.Mutate(valid, random) : MutateEntry(entries, random);
                try
                {
                    var bundle = ContentBundle.Open(bytes, "fuzz.pack3d", Limits);
                    try
                    {
                        // What remains after the filter are the assets; they are loaded one by one
                        // before the template, at most four a round.
                        foreach (var name in bundle.EntryNames.Where(n => n != BundleManifest.EntryName && !n.StartsWith("templates/")).Take(4))
                            bundle.LoadAsset(name);
                        var made = bundle.Instantiate(t.World, BundleFixtures.TemplateName);
                        t.World.Destroy(made);
                        t.Step();
                        // Counted last, so a throw from any earlier step makes the round a failed
                        // one.
                        loaded++;
                    }
                    finally { bundle.Unload(); }
                }
                catch (Exception e) when (e is BundleException or SceneFileException)
                {
                    failed++;
                    if (string.IsNullOrWhiteSpace(e.Message)) fault = $"round {i}: an error without a message";
                    // a wrapped exception of another kind is a reader fault that the safety net caught
                    if (e.InnerException is { } inner && inner is not (BundleException or SceneFileException or InvalidDataException or System.Text.Json.JsonException))
                        fault = $"round {i}: {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}";
                }
                catch (Exception e)
                {
                    fault = $"round {i}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}";
                }
                // Failed rounds are checked too: a load that throws midway must not leave objects
                // behind. The null test keeps an earlier fault from being overwritten.
                if (fault is null && (t.World.Roots.Count != 1 || !ReferenceEquals(t.World.Roots[0], keep)))
                    fault = $"round {i}: {t.World.Roots.Count} roots left in the scene";
            }
        });

        // A stuck reader cannot be cancelled from here, so the task races a delay instead of being
        // awaited directly.
        var finished = await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(50)));
        Assert.True(finished == run, $"hung at round {Volatile.Read(ref current)}");
        // WhenAny does not rethrow what the worker threw; awaiting the task does.
        await run;
        Assert.True(fault is null, fault);
        Assert.Equal(Iterations, loaded + failed);
        Assert.True(failed > Iterations / 2, $"only {failed} of {Iterations} mutations failed; the mutations are too mild");
        Assert.True(loaded > 0, "no mutation loaded; the valid bundle should survive harmless changes");
    }

    /// <summary>Damage inside one entry (manifest, template or image), zipped again with good checksums so the readers see it.</summary>
    private static byte[] MutateEntry(List<(string Name, byte[] Bytes)> entries, Random random)
    {
        int target = random.Next(entries.Count);
        using var buffer = new MemoryStream();
        // The archive writes its directory when disposed, so the buffer is read after this block.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            for (int i = 0; i < entries.Count; i++)
            {
                var data = i == target ? MutateText(entries[i].Bytes, random) : entries[i].Bytes;
                using var s = zip.CreateEntry(entries[i].Name).Open();
                s.Write(data);
            }
        return buffer.ToArray();
    }

    /// <summary>
    /// Characters common in JSON, so that many edits stay close to valid syntax and get past the
    /// first parse error.
    /// </summary>
    private static readonly byte[] Tokens = "{}[]\",:-.0123456789eE truefalsnl\\"u8.ToArray();

    private static byte[] MutateText(byte[] original, Random random)
    {
        var bytes = new List<byte>(original);
        // One to three edits. The loop also ends if the data runs empty, because there is then no
        // position to pick.
        int edits = random.Next(1, 4);
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(5))
            {
                case 0: bytes[at] = Tokens[random.Next(Tokens.Length)]; break;
                case 1: bytes.RemoveAt(at); break;
                case 2: bytes.Insert(at, Tokens[random.Next(Tokens.Length)]); break;
                case 3:
                    // a copied run repeats keys, objects and references somewhere else
                    int length = Math.Min(random.Next(1, 120), bytes.Count - at);
                    // The run is cut to the bytes that follow its start: at position 990 of 1000
                    // it is ten bytes at most. GetRange copies it before the insert shifts the
                    // list.
                    bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, length));
                    break;
                default: bytes[at] = (byte)random.Next(256); break;
            }
        }
        return [.. bytes];
    }

    private static List<(string, byte[])> Unzip(byte[] bundle)
    {
        using var zip = new ZipArchive(new MemoryStream(bundle), ZipArchiveMode.Read);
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
