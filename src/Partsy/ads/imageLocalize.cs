using Partsy.Engine.Rendering;

namespace Partsy.Ads;

/// <summary>A default creative of the house interstitial and the system languages it is for.</summary>
public sealed class imageLocalize
{
    public string[] _language = [];
    public Sprite? img;
}
