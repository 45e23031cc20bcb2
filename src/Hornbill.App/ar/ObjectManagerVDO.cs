using Hornbill.Engine.Core;

namespace Hornbill.App.AR;

/// <summary>Owns one printed page's content: loads it on the first sighting, shows, hides and locks it.</summary>
public class ObjectManagerVDO : Behaviour
{
}
