namespace Hornbill.App.App;

/// <summary>The model number last chosen with <see cref="SceneManager.GotoSetModel"/>; kept for the run.</summary>
public static class SystemModel
{
    public static int modelID;
}
