namespace Hornbill.App.AR;

/// <summary>
/// A gesture a content carries of its own (it reads the fingers on the content itself). While such a content is
/// locked on the screen the lock turntable leaves the fingers to it (see <see cref="TurntableGestures"/>).
/// </summary>
public interface IContentGesture;
