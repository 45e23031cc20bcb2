namespace Hornbill.App.App;

/// <summary>The app's languages; the number also indexes per-language clip lists.</summary>
public enum Language
{
    English = 0,
    China = 1,
    Thailand = 2,
    Japan = 3,
}
