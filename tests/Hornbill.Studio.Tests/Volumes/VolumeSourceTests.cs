/*
 * Checks both sides of loading volume files: broken JSON written to a temp file must be refused
 * with a helpful message, and the repository's sample volumes must load and keep the rules that
 * hold across pages.
 */
using Hornbill.Studio.PageArt;
using Hornbill.Studio.Volumes;

namespace Hornbill.Studio.Tests.Volumes;

public class VolumeSourceTests
{
    /// <summary>
    /// Stops right after the pages key, so each case adds only its array and the closing brace.
    /// </summary>
    private const string Head = """{"id":"v","title":"T","subjectPath":"S","folderPath":"F","dataset":"D","pages":""";

    [Theory]
    [InlineData(Head + "[]}", "no pages")]
    [InlineData(Head + """[{"name":"a","title":"x"},{"name":"a","title":"y"}]}""", "appears twice")]
    [InlineData(Head + """[{"name":"../a","title":"x"}]}""", "letters, digits")]
    [InlineData(Head + """[{"name":"a","title":"x","colour":"red"}]}""", "colour")]
    [InlineData("""{"id":"v"}""", "missing")]
    [InlineData("not json", "")]
    public void Bad_volume_files_fail_with_the_file_name_and_the_reason(string json, string reason)
    {
        string folder = RepositoryPaths.NewTempFolder();
        string path = Path.Combine(folder, "broken.json");
        File.WriteAllText(path, json);

        // Throws accepts this exact type only, so a JSON parser's own exception must not escape.
        // For "not json" the expected reason is empty and matches any message, leaving the type
        // and file name as the real checks.
        var e = Assert.Throws<InvalidDataException>(() => VolumeSource.Load(path));

        Assert.Contains("broken.json", e.Message);
        Assert.Contains(reason, e.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_sample_volumes_load_and_every_page_names_a_known_diagram_and_content()
    {
        var volumes = VolumeSource.LoadAll(RepositoryPaths.Content);

        Assert.Equal(["astronomy", "biology", "chemistry", "technology"], volumes.Select(v => v.Id));
        foreach (var page in volumes.SelectMany(v => v.Pages))
        {
            Assert.True(Diagrams.Exists(page.Diagram), $"{page.Name}: diagram '{page.Diagram}'");
            Assert.Contains(page.Content.Kind, new[] { "model", "video", "narrated", "fullscreen", "lesson" }.Concat(Studio.Packs.Activities.ActivityTemplates.Kinds).Append(Studio.Lessons.GuidedLessons.Kind));
            // Works both ways: a lesson page must carry a lesson, and other kinds must not.
            Assert.Equal(page.Content.Kind == "lesson", page.Content.Lesson is not null);
        }
        Assert.All(volumes, v => Assert.True(v.Pages.Count >= 3, v.Id));
        // The counts agree only if no ArId repeats, across volumes as well as within one.
        Assert.Equal(volumes.SelectMany(v => v.Pages).Count(), volumes.SelectMany(v => v.Pages).Select(p => p.ArId).Distinct().Count());
    }
}
