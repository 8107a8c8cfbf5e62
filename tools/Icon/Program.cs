using SkiaSharp;
using Svg.Skia;

// Renders the game's icon (an SVG) into one PNG per size, laid out as the hicolor icon theme expects:
//   dotnet run --project tools/Icon -- content/icon/short-order.svg OUT_DIR
// writes OUT_DIR/<size>x<size>/apps/short-order.png.
int[] sizes = [16, 24, 32, 48, 64, 128, 256, 512];
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Icon SVG_FILE OUT_DIR");
    return 2;
}
using var svg = new SKSvg();
var picture = svg.Load(args[0]);
if (picture == null || picture.CullRect.Width <= 0)
{
    Console.Error.WriteLine($"{args[0]} is not a readable SVG.");
    return 1;
}
string name = Path.GetFileNameWithoutExtension(args[0]);
foreach (int size in sizes)
{
    var bounds = picture.CullRect;
    using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
    var canvas = surface.Canvas;
    canvas.Clear(SKColors.Transparent);
    canvas.Scale(size / bounds.Width, size / bounds.Height);
    canvas.Translate(-bounds.Left, -bounds.Top);
    canvas.DrawPicture(picture);
    canvas.Flush();
    string dir = Path.Combine(args[1], $"{size}x{size}", "apps");
    Directory.CreateDirectory(dir);
    using var image = surface.Snapshot();
    using var png = image.Encode(SKEncodedImageFormat.Png, 100);
    using (var file = File.Create(Path.Combine(dir, name + ".png"))) png.SaveTo(file);
    Console.WriteLine(Path.Combine(dir, name + ".png"));
}
return 0;
