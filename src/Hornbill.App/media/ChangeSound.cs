using Hornbill.Engine.Core;

namespace Hornbill.App.Media;

/// <summary>The voice player of audio contents: plays the clip of the language current when it was created.</summary>
public class ChangeSound : Behaviour
{
    internal void StopAudio()
    {
    }
}
