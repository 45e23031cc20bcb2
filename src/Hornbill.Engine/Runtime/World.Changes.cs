namespace Hornbill.Engine.Runtime;

public sealed partial class World
{
    /// <summary>
    /// Grows at every change of a transform's pose or place in the hierarchy, of an active or enabled flag and of
    /// an object's components, so caches built from them (the UI layout) rebuild only when something moved.
    /// </summary>
    public long StructureVersion { get; private set; }

    internal void NoteStructureChange() => StructureVersion++;
}
