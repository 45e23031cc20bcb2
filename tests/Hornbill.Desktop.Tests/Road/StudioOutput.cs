using Hornbill.Studio;

namespace Hornbill.Desktop.Tests.Road;

/// <summary>The sample volumes built once by the content tool into a temp folder, for every test of the road.</summary>
public sealed class StudioOutput : IDisposable
{
    public StudioOutput()
    {
        var content = Path.Combine(RepositoryRoot(), "content");
        var writer = new StringWriter();
        var console = Console.Out;
        // the tool reports every file it writes; keep that out of the test log unless it fails
        Console.SetOut(writer);
        try
        {
            int code = StudioCommands.Run(["build", "--content", content, "--out", Folder]);
            if (code != 0) throw new InvalidOperationException($"The content tool failed ({code}):\n{writer}");
        }
        catch
        {
            // xunit does not dispose a fixture whose constructor failed
            Dispose();
            throw;
        }
        finally
        {
            Console.SetOut(console);
        }
    }

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "hornbill-road-studio-" + Guid.NewGuid().ToString("N"));
    public string Streaming => Path.Combine(Folder, "streaming");
    public string Pages => Path.Combine(Folder, "pages");

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Hornbill.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException($"No Hornbill.slnx above {AppContext.BaseDirectory}; run the tests from the repository");
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
