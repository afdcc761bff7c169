using Raylib_cs;
using Terminus.Platform.Core;
using PColor = Terminus.Platform.Rendering.Color;
using PTexture = Terminus.Platform.Rendering.Texture2D;

namespace Terminus.Desktop.UI;

/// <summary>
/// Paints a scene's UI into a hidden window and reads the picture back, for checks of what the painter draws
/// (needs a display; one window per process at a time).
/// </summary>
public sealed unsafe class UiCapture : IDisposable
{
    private readonly bool ownsWindow;

    /// <summary>Opens a hidden window of the given size, or draws into the window already open.</summary>
    public UiCapture(GameHost host, int width, int height)
    {
        ownsWindow = !Raylib.IsWindowReady();
        if (ownsWindow)
        {
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(width, height, "Terminus UI capture");
        }
        host.Screen.SetResolution(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
        Painter = new UiPainter(host);
    }

    public UiPainter Painter { get; }

    /// <summary>One frame of the UI over <paramref name="background"/>, rows from the top.</summary>
    public PTexture Capture(Scene scene, PColor background)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(PColor.ToByte(background.r), PColor.ToByte(background.g), PColor.ToByte(background.b), (byte)255));
        Painter.Paint(scene);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        var picture = new PTexture(image.Width, image.Height, mipmaps: false) { Name = "ui capture" };
        var colors = Raylib.LoadImageColors(image);
        for (int i = 0, n = image.Width * image.Height; i < n; i++)
        {
            picture.Pixels[i * 4] = colors[i].R;
            picture.Pixels[i * 4 + 1] = colors[i].G;
            picture.Pixels[i * 4 + 2] = colors[i].B;
            picture.Pixels[i * 4 + 3] = colors[i].A;
        }
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        return picture;
    }

    public void Dispose()
    {
        Painter.Dispose();
        if (ownsWindow) Raylib.CloseWindow();
    }
}
