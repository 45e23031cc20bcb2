using Hornbill.Desktop.Hosting;
using Hornbill.Engine.Input;
using Xunit.Abstractions;

namespace Hornbill.Desktop.Tests.Road;

/// <summary>The program's window is one per process, so the road runs alone, after the tests that may run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RoadCollection : ICollectionFixture<StudioOutput>
{
    public const string Name = "road";
}

[Collection(RoadCollection.Name)]
public sealed class MainRoadTests(StudioOutput studio, ITestOutputHelper output)
{
    [Fact]
    public void ANewUserRegistersDownloadsABookAndSeesItsPageComeAlive()
    {
        string root = Path.Combine(Path.GetTempPath(), "hornbill-road-" + Guid.NewGuid().ToString("N"));
        string shots = Path.Combine(root, "shots");
        output.WriteLine($"screenshots: {shots}");
        var settings = new DesktopSettings
        {
            DataFolder = Path.Combine(root, "data"),
            StreamingFolder = studio.Streaming,
            WindowWidth = 960,
            WindowHeight = 540,
        };
        using var app = RoadApp.Start(settings, shots);

        app.UntilScene("Registration");
        app.Frame("registration");
        app.Click("Canvas/Form/InputName");
        app.Type("Ploy Srisuk");
        app.Click("Canvas/Form/InputSchool");
        app.Type("Ban Nong School");
        app.Click("Canvas/Form/InputGrade");
        app.Frame("grade-list");
        app.Click(app.ObjectStartingWith("Item 1:"));
        app.Click("Canvas/Form/UserKinds/UserKind1");
        app.Frame("registration-filled");
        app.Click("Canvas/BtnSend");
        app.UntilScene("Scene_Logo");
        app.Frame("home");
        app.Click("Canvas/Volume_Biology/BtnOpen");
        app.UntilScene("Pack_Biology");
        app.Frame("pack");
        app.Click("Canvas/BtnDownload");
        app.Frames(2);
        app.Frame("downloading");
        app.Until(() => app.World.Find("Canvas/BtnPlayAR") is not null, "the download to finish", 60);
        app.Frame("downloaded");
        app.Click("Canvas/BtnPlayAR");
        app.UntilScene("AR_Biology");
        app.Frame("ar-start");
        app.Frames(60);
        app.Frame("ar-later");
        app.Key(KeyCode.Alpha1);
        app.Frames(60);
        app.Frame("ar-page1");
        app.Frames(120);
        app.Frame("ar-page1-later");
        output.WriteLine(app.LogTail());
    }
}
