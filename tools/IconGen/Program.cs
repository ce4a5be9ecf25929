using Valtorin.Engine.Logging;
using Valtorin.Engine.Rendering;

// Writes the application's icon files from the game's own SVG art, in the freedesktop icon theme's layout:
// hicolor/<N>x<N>/apps/<name>.png for each size a desktop asks for. Run from the repository's root:
//   dotnet run --project tools/IconGen
// (defaults: the first character's portrait, into packaging/linux/icons, named valtorin-hop).
int[] sizes = { 16, 24, 32, 48, 64, 128, 256, 512 };
string svg = args.Length > 0 ? args[0] : "src/Game/Assets/Art/Characters/01_Fox/icon.svg";
string outDir = args.Length > 1 ? args[1] : "packaging/linux/icons";
string name = args.Length > 2 ? args[2] : "valtorin-hop";
if (args.Length > 3 || args.Contains("--help"))
{
    Console.Error.WriteLine("usage: IconGen [SVG [OUT_DIR [NAME]]]");
    return 2;
}
var console = new ConsoleLogSink();
Log.AddSink(console);
foreach (int size in sizes)
{
    string folder = Path.Combine(outDir, "hicolor", $"{size}x{size}", "apps");
    Directory.CreateDirectory(folder);
    string png = Path.Combine(folder, name + ".png");
    if (!IconImage.WritePng(svg, size, png))
    {
        return 1;
    }
    Console.Out.WriteLine(png);
}
return 0;
