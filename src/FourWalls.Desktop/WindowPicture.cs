using System.Diagnostics.CodeAnalysis;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace FourWalls.Desktop;

/// <summary>A picture of the back buffer's size that a layer draws into once and copies over later frames (the
/// still layer, the fading view). It is made again only when the window's size changes.</summary>
internal static class WindowPicture
{
    public static bool Fits(GraphicsDevice device, [NotNullWhen(true)] RenderTarget2D? target)
    {
        var pp = device.PresentationParameters;
        return target != null && target.Width == pp.BackBufferWidth && target.Height == pp.BackBufferHeight;
    }

    /// <summary>Makes <paramref name="target"/> the picture drawn into, cleared to <paramref name="clear"/>.</summary>
    public static void Begin(GraphicsDevice device, [NotNull] ref RenderTarget2D? target, XnaColor clear)
    {
        if (!Fits(device, target))
        {
            var pp = device.PresentationParameters;
            target?.Dispose();
            target = new RenderTarget2D(device, pp.BackBufferWidth, pp.BackBufferHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        device.SetRenderTarget(target);
        device.Viewport = new Viewport(0, 0, target.Width, target.Height);
        device.Clear(clear);
    }
}
