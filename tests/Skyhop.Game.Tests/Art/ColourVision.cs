namespace Skyhop.Game.Tests.Art;

/// <summary>The three colour-vision deficiencies, simulated at full strength (Machado, Oliveira and Fernandes, 2009).</summary>
public enum Vision
{
    Deuteranopia,
    Protanopia,
    Tritanopia,
}

/// <summary>What a colour looks like to a viewer with a colour-vision deficiency.</summary>
internal static class ColourVision
{
    private static readonly double[][] Deutan = [[0.367322, 0.860646, -0.227968], [0.280085, 0.672501, 0.047413], [-0.011820, 0.042940, 0.968881]];
    private static readonly double[][] Protan = [[0.152286, 1.052583, -0.204868], [0.114503, 0.786281, 0.099216], [-0.003882, -0.048116, 1.051998]];
    private static readonly double[][] Tritan = [[1.255528, -0.076749, -0.178779], [-0.078411, 0.930809, 0.147602], [0.004733, 0.691367, 0.303900]];

    /// <summary>The colour (sRGB, 0..255) as <paramref name="vision"/> sees it; the matrix works on linear light.</summary>
    public static (double R, double G, double B) Simulate((double R, double G, double B) c, Vision vision)
    {
        var m = vision switch { Vision.Deuteranopia => Deutan, Vision.Protanopia => Protan, _ => Tritan };
        double[] lin = [ToLinear(c.R), ToLinear(c.G), ToLinear(c.B)];
        var o = new double[3];
        for (var i = 0; i < 3; i++) o[i] = m[i][0] * lin[0] + m[i][1] * lin[1] + m[i][2] * lin[2];
        return (ToSrgb(o[0]), ToSrgb(o[1]), ToSrgb(o[2]));
    }

    public static double Distance((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Sqrt(Math.Pow(a.R - b.R, 2) + Math.Pow(a.G - b.G, 2) + Math.Pow(a.B - b.B, 2));

    private static double ToLinear(double v)
    {
        v /= 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    private static double ToSrgb(double v)
    {
        v = Math.Clamp(v, 0, 1);
        return 255.0 * (v <= 0.0031308 ? v * 12.92 : 1.055 * Math.Pow(v, 1 / 2.4) - 0.055);
    }
}
