// Joins the game window's PNG frames into the README's looping GIF:
//   dotnet run tools/gifclip/gifclip.cs -- OUT.gif WIDTH HEIGHT FPS FRAME.png...
// Every frame is scaled to WIDTH x HEIGHT and reduced to one palette shared by the whole clip (taken
// from a few of its frames), so the file stays small and the colours do not flicker between frames.
// It only ever reads PNGs the game's own window wrote; it is a docs tool, not part of the game.
#:package SixLabors.ImageSharp@2.1.13
using System.Globalization;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.Memory;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing;
using SixLabors.ImageSharp.Processing.Processors.Quantization;

if (args.Length < 5)
{
    Console.Error.WriteLine("usage: gifclip OUT.gif WIDTH HEIGHT FPS FRAME.png...");
    return 2;
}
string output = args[0];
int width = int.Parse(args[1], CultureInfo.InvariantCulture), height = int.Parse(args[2], CultureInfo.InvariantCulture);
int fps = int.Parse(args[3], CultureInfo.InvariantCulture);
string[] frames = args[4..];
if (width <= 0 || height <= 0 || fps is <= 0 or > 100)
{
    Console.Error.WriteLine("gifclip: WIDTH and HEIGHT must be positive and FPS from 1 to 100");
    return 2;
}
// GIF delays are in hundredths of a second; the rest of each frame's share is carried over, so the
// clip keeps its length (15 fps: 7, 7, 6, ...).
int delayDue = 0;
int Delay(int index)
{
    int total = (int)Math.Round((index + 1) * 100.0 / fps);
    int delay = total - delayDue;
    delayDue = total;
    return delay;
}

// One palette for the clip: the quantizer looks at a strip of every eighth frame side by side.
int sampled = (frames.Length + 7) / 8;
using var strip = new Image<Rgba32>(width * sampled, height);
for (int i = 0; i < sampled; i++)
{
    using Image<Rgba32> frame = Load(frames[i * 8], width, height);
    int at = i * width;
    strip.Mutate(c => c.DrawImage(frame, new Point(at, 0), 1f));
}
var options = new QuantizerOptions { MaxColors = 256, Dither = null };
using IQuantizer<Rgba32> paletteMaker = new WuQuantizer(options).CreatePixelSpecificQuantizer<Rgba32>(Configuration.Default);
paletteMaker.AddPaletteColors(new Buffer2DRegion<Rgba32>(strip.Frames.RootFrame.PixelBuffer));
Color[] palette = paletteMaker.Palette.ToArray().Select(p => Color.FromPixel(p)).ToArray();
var encoder = new GifEncoder
{
    ColorTableMode = GifColorTableMode.Global,
    Quantizer = new PaletteQuantizer(palette, new QuantizerOptions { Dither = null }),
};

using Image<Rgba32> clip = Load(frames[0], width, height);
clip.Metadata.GetGifMetadata().RepeatCount = 0;
clip.Frames.RootFrame.Metadata.GetGifMetadata().FrameDelay = Delay(0);
for (int i = 1; i < frames.Length; i++)
{
    using Image<Rgba32> frame = Load(frames[i], width, height);
    ImageFrame<Rgba32> added = clip.Frames.AddFrame(frame.Frames.RootFrame);
    added.Metadata.GetGifMetadata().FrameDelay = Delay(i);
}
clip.SaveAsGif(output, encoder);
Console.WriteLine($"{output}: {frames.Length} frames, {width}x{height}, {new FileInfo(output).Length / 1024} KiB");
return 0;

static Image<Rgba32> Load(string path, int width, int height)
{
    Image<Rgba32> image = Image.Load<Rgba32>(path);
    image.Mutate(c => c.Resize(width, height, KnownResamplers.Bicubic));
    return image;
}
