/*
 * Checks the settings row that shows the camera in use, steps through those on offer and explains
 * itself in a note. The Chooser double stands behind ICameraChooser and lets a test decide when
 * the search ends and whether a choice is refused. Row builds the component with its two texts and
 * runs a frame, so a chooser must be set as a service before Row is called.
 */
using Hornbill.App.Classroom;
using Hornbill.Engine.UI;
using Hornbill.Tracking.Sources;

namespace Hornbill.App.Tests.Classroom;

public sealed class CameraSettingTests : AppTest
{
    /// <summary>A chooser whose look ends when the test says; a choice it cannot store is refused with a reason.</summary>
    private sealed class Chooser : ICameraChooser
    {
        public List<CameraOption> Found { get; } = [new("auto", "Automatic"), new("desk", "Virtual desk")];
        public bool IsLooking { get; set; }
        public IReadOnlyList<CameraOption> Options => Found;
        public string Current { get; set; } = "auto";
        public string? Refusal { get; set; }
        public List<string> Chosen { get; } = [];
        public int Looks { get; private set; }
        public void Look() { Looks++; IsLooking = true; }
        /// <summary>
        /// The choice takes effect even when a refusal is returned, which models a camera that is
        /// used now but could not be stored.
        /// </summary>
        public string? Choose(string setting) { Chosen.Add(setting); Current = setting; return Refusal; }
    }

    private (CameraSetting Setting, Text Choice, Text Note) Row()
    {
        var row = T.Create("Camera");
        var choice = T.Create("Choice", row).AddComponent<Text>();
        var note = T.Create("Note", row).AddComponent<Text>();
        CameraSetting setting;
        // Both texts are assigned before the build scope closes and the frame runs, so the row has
        // them when it first updates.
        using (T.World.BeginBuild())
        {
            setting = row.AddComponent<CameraSetting>();
            setting.choice = choice;
            setting.note = note;
        }
        T.Step();
        return (setting, choice, note);
    }

    [Fact]
    public void TheRowLooksForCamerasSaysSoAndThenShowsTheOneInUse()
    {
        var chooser = new Chooser();
        T.World.SetService<ICameraChooser>(chooser);

        var (_, choice, note) = Row();

        Assert.Equal(1, chooser.Looks);
        Assert.Equal("Automatic", choice.Value);
        Assert.Equal(CameraSetting.LookingText, note.Value);
        // A webcam has to be among the options here, since a finished search with only the two
        // built-in entries gives NoneFoundText and not an empty note.
        chooser.Found.Add(new("webcam:1", "Desk visualiser (webcam:1)"));
        chooser.IsLooking = false;
        T.Step();
        Assert.Equal("", note.Value);
    }

    [Fact]
    public void TheButtonsStepThroughTheCamerasOnOfferRoundTheEndsAndEachChoiceIsTaken()
    {
        var chooser = new Chooser { Current = "desk" };
        chooser.Found.Add(new("webcam:1", "Desk visualiser (webcam:1)"));
        T.World.SetService<ICameraChooser>(chooser);
        var (setting, choice, note) = Row();

        setting.NextCamera();
        Assert.Equal("Desk visualiser (webcam:1)", choice.Value);
        Assert.Equal(CameraSetting.ChosenText, note.Value);
        // From webcam:1, the last entry, next wraps to auto; previous then wraps back to webcam:1,
        // and once more gives desk.
        setting.NextCamera();
        setting.PreviousCamera();
        setting.PreviousCamera();

        Assert.Equal(["webcam:1", "auto", "webcam:1", "desk"], chooser.Chosen);
        Assert.Equal("Virtual desk", choice.Value);
    }

    [Fact]
    public void WithoutAWebcamOrAChooserTheRowSaysWhatIsUsedAndAChoiceNotStoredSaysWhy()
    {
        // This row is built before any chooser exists, so it can only report that there is none.
        var (_, _, bare) = Row();
        Assert.Equal(CameraSetting.NoChooserText, bare.Value);

        var chooser = new Chooser { Refusal = "Used now, but not stored: hornbill.json is not valid JSON" };
        T.World.SetService<ICameraChooser>(chooser);
        var (setting, _, note) = Row();
        chooser.IsLooking = false;
        T.Step();
        Assert.Equal(CameraSetting.NoneFoundText, note.Value);

        setting.NextCamera();

        Assert.Equal(chooser.Refusal, note.Value);
    }
}
