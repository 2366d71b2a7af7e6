namespace Partsy.Ads;

/// <summary>The screen's density as a whole factor of 160 dots per inch, halves going to the even neighbour.</summary>
public static class BannerDensity
{
    public static int Factor(float dpi) => (int)Math.Round(dpi / 160.0, MidpointRounding.ToEven);
}
