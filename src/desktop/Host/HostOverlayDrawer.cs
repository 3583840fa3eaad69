/*
 * Asks the overlay what still shows at the given time and draws the message window first, so a
 * toast that overlaps it lies on top.
 */
using Raylib_cs;

namespace Kelvane.Desktop.Host;

/// <summary>Draws the host's toast and message window over the game picture.</summary>
public static class HostOverlayDrawer
{
    public static void Draw(HostOverlay overlay, double now, int windowWidth, int windowHeight)
    {
        // Text size follows the window height but stays at least 14: 1080 gives 38, 300 gives 14.
        int size = Math.Max(14, windowHeight / 28);
        if (overlay.Window(now) is { } w)
        {
            // The wider line plus 20 pixels a side, capped to keep 20 clear at each window edge.
            int width = Math.Min(windowWidth - 40, Math.Max(Raylib.MeasureText(w.Title, size + 4), Raylib.MeasureText(w.Content, size)) + 40);
            int height = size * 4;
            int x = (windowWidth - width) / 2, y = (windowHeight - height) / 2;
            Raylib.DrawRectangleRounded(new Rectangle(x, y, width, height), 0.2f, 8, new Color(20, 28, 40, 230));
            Raylib.DrawText(w.Title, x + 20, y + size / 2, size + 4, Color.White);
            Raylib.DrawText(w.Content, x + 20, y + size * 2, size, new Color(220, 228, 240, 255));
        }
        if (overlay.Toast(now) is { } toast)
        {
            int width = Math.Min(windowWidth - 20, Raylib.MeasureText(toast, size) + 32);
            // At size 38 in a 1080-high window the box spans 928 to 1004, leaving 76 below.
            int x = (windowWidth - width) / 2, y = windowHeight - size * 4;
            Raylib.DrawRectangleRounded(new Rectangle(x, y, width, size * 2), 0.5f, 8, new Color(0, 0, 0, 190));
            Raylib.DrawText(toast, x + 16, y + size / 2, size, Color.White);
        }
    }
}
