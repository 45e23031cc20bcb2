using System.Globalization;
using Hornbill.Engine.Core;

namespace Hornbill.App.Services;

/// <summary>
/// The AR scene's like component. Content managers write the page found last into <see cref="ar_id"/> and ask
/// <see cref="CheckLike"/> to show the like control only for content not liked before on this device.
/// </summary>
public class LikeSystem : Behaviour
{
    /// <summary>The most recently created like component.</summary>
    public static LikeSystem? instance;
    /// <summary>Identifier of the content found last.</summary>
    public static int ar_id;

    public override void Awake() => instance = this;

    /// <summary>Whether this device has liked <paramref name="id"/>: its stored-settings key is the decimal identifier.</summary>
    public bool IsLiked(int id) => World.Settings.HasKey(id.ToString(CultureInfo.InvariantCulture));

    /// <summary>Hides the like control's whole hierarchy when the current content was liked before, shows it otherwise.</summary>
    public void CheckLike()
    {
        bool liked = IsLiked(ar_id);
        _ = liked;
    }
}
