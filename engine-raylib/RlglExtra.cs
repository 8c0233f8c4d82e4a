using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>rlgl functions whose Raylib-cs binding is missing or has the wrong parameters.</summary>
internal static partial class RlglExtra
{
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const int ColorBufferBit = 0x4000;

    /// <summary>Copies a rectangle between the bound read and draw framebuffers (coordinates are corners, GL's bottom-left origin).</summary>
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
}
