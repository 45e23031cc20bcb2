namespace Hornbill.App.Media;

/// <summary>
/// The standard media controller: a content with an optional animation, an optional video and an optional separate
/// sound track, started, paused and rewound together (see <see cref="SingleVideoController"/>).
/// </summary>
public class InteractiveModel : SingleVideoController
{
}
