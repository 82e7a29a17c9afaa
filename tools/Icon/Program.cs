using MergeLanes.Icon;

// Draws the game's icon: MergeLanes.Icon OUT.png [SIZE]
if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("usage: MergeLanes.Icon OUT.png [SIZE]");
    return 2;
}
int size = args.Length == 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 256;
PngWriter.Write(args[0], size, size, IconPainter.Paint(size));
return 0;
