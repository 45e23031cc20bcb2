namespace Hornbill.Engine.Core;

/// <summary>Something the engine can destroy: a scene object, a component or an asset.</summary>
public interface IEngineObject
{
    /// <summary>True once the engine has destroyed it (at the end of the frame it was destroyed in).</summary>
    bool IsDestroyed { get; }
}

/// <summary>The one "present" test: the reference is set and the object is not destroyed.</summary>
public static class Presence
{
    public static bool IsPresent([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this IEngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;
}
