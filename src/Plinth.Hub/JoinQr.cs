using QRCoder;

namespace Plinth.Hub;

/// <summary>The QR code a phone camera scans to open the join address.</summary>
public static class JoinQr
{
    /// <summary>
    /// The modules of the QR code of <paramref name="text"/>, [row, column] from the top left, true = dark, with the
    /// standard quiet zone of 4 modules around it.
    /// </summary>
    public static bool[,] Modules(string text)
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.M);
        var rows = data.ModuleMatrix;
        var modules = new bool[rows.Count, rows.Count];
        for (int r = 0; r < rows.Count; r++)
            for (int c = 0; c < rows[r].Length && c < rows.Count; c++)
                modules[r, c] = rows[r][c];
        return modules;
    }

    /// <summary>The QR code of <paramref name="text"/> as a black-on-white PNG, <paramref name="pixelsPerModule"/> pixels per module.</summary>
    public static byte[] Png(string text, int pixelsPerModule = 10)
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.M);
        return new PngByteQRCode(data).GetGraphic(Math.Clamp(pixelsPerModule, 1, 64));
    }
}
