using Raylib_cs;

namespace MarketBrawl.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        int frames = -1;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames") frames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        }
        Raylib.InitWindow(1280, 720, "Market Brawl");
        int n = 0;
        while (!Raylib.WindowShouldClose() && (frames < 0 || n < frames))
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
            n++;
        }
        Raylib.CloseWindow();
        return 0;
    }
}
