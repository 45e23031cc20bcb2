/*
 * Checks that the truth file, which lists a page's corners for given frames, survives writing and
 * reading, and that a missing or malformed one is refused with a message a person can act on. Each
 * test works in a temporary folder of its own, made in the constructor and removed in Dispose.
 */
using Hornbill.Tracking.Recording;
using OpenCvSharp;

namespace Hornbill.Tracking.Tests.Recording;

public sealed class SequenceTruthTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hornbill-truth-" + Guid.NewGuid().ToString("N"));

    public SequenceTruthTests() => Directory.CreateDirectory(_folder);

    private string File_(string json)
    {
        // A method called plain File would hide System.IO.File, which the next statement needs.
        string path = Path.Combine(_folder, SequenceTruth.FileName);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void A_written_truth_reads_back_frame_by_frame()
    {
        string path = Path.Combine(_folder, SequenceTruth.FileName);
        Point2f[] corners = [new(10.5f, 20), new(110, 22.25f), new(108, 160), new(12, 158)];
        SequenceTruth.Write(path, [new TruthEntry(0, "page1", corners), new TruthEntry(3, "page2", corners)]);

        var entries = SequenceTruth.Read(path);

        Assert.Equal([0, 3], entries.Select(e => e.Frame));
        Assert.Equal(["page1", "page2"], entries.Select(e => e.Target));
        Assert.Equal(corners, entries[1].Corners);
    }

    [Fact]
    public void A_missing_truth_file_says_what_belongs_beside_the_video()
    {
        // The folder exists but nothing was written to it; the message must also show the expected
        // format, hence the look for "corners".
        var e = Assert.Throws<SequenceTruthException>(() => SequenceTruth.Read(Path.Combine(_folder, SequenceTruth.FileName)));
        Assert.Contains("does not exist", e.Message);
        Assert.Contains("\"corners\"", e.Message);
    }

    /// <summary>
    /// Broken JSON, a wrong root and a wrongly typed value share one message. Entries are counted
    /// from 1, so a repeated page and frame is blamed on entry 2. A missing frame number is refused
    /// like a negative one, not read as frame 0.
    /// </summary>
    [Theory]
    [InlineData("{\"frame\": 0", "is not a list")]
    [InlineData("{\"frame\": 0, \"target\": \"p\"}", "is not a list")]
    [InlineData("null", "holds null")]
    [InlineData("[null]", "entry 1 is null")]
    [InlineData("[{\"target\": \"p\", \"corners\": [[0,0],[1,0],[1,1],[0,1]]}]", "\"frame\" must be")]
    [InlineData("[{\"frame\": -2, \"target\": \"p\", \"corners\": [[0,0],[1,0],[1,1],[0,1]]}]", "\"frame\" must be")]
    [InlineData("[{\"frame\": 4, \"corners\": [[0,0],[1,0],[1,1],[0,1]]}]", "(frame 4): \"target\"")]
    [InlineData("[{\"frame\": 4, \"target\": \"p\", \"corners\": [[0,0],[1,0],[1,1]]}]", "four [x, y] pairs")]
    [InlineData("[{\"frame\": 4, \"target\": \"p\", \"corners\": [[0,0],[1,0],[1,1],[0]]}]", "four [x, y] pairs")]
    [InlineData("[{\"frame\": 4, \"target\": \"p\", \"corners\": [[0,0],[1,0],[1,1],[0,\"a\"]]}]", "is not a list")]
    [InlineData("[{\"frame\": 1, \"target\": \"p\", \"corners\": [[0,0],[1,0],[1,1],[0,1]]}, {\"frame\": 1, \"target\": \"p\", \"corners\": [[0,0],[1,0],[1,1],[0,1]]}]", "entry 2: page 'p' is given twice for frame 1")]
    public void A_malformed_truth_file_is_refused_with_the_entry_and_the_fault(string json, string expected)
    {
        string path = File_(json);
        var e = Assert.Throws<SequenceTruthException>(() => SequenceTruth.Read(path));
        Assert.Contains(path, e.Message);
        Assert.Contains(expected, e.Message);
    }

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
