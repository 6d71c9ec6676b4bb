/*
 * Opens a window through Bare, lets it run for the given number of seconds, and prints the peak
 * memory once the game loop has ended. Bare prints its own line a single time, after the first
 * frame is presented. Packaged reads both lines with regular expressions, so their wording and
 * number format must stay in step with the patterns there.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// A bare MonoGame window of the game's size: every frame clears and draws one white quad. It prints the same
// start-up line as the game with --stats and, at exit, its peak resident memory.
//   BareWindow [--exit-after SECONDS]
double exitAfter = 3;
// Unknown arguments are skipped rather than refused, which lets Packaged pass --data-dir here as
// it does to the game.
for (int i = 0; i < args.Length; i++)
    if (args[i] == "--exit-after" && i + 1 < args.Length) exitAfter = double.Parse(args[++i], CultureInfo.InvariantCulture);
using var game = new Bare(exitAfter);
game.Run();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stats: peak resident memory {Bare.PeakMiB():0.0} MiB"));

sealed class Bare : Game
{
    readonly double exitAfter;
    readonly Stopwatch clock = Stopwatch.StartNew();
    SpriteBatch? batch;
    Texture2D? white;
    bool shown;

    public Bare(double exitAfter)
    {
        this.exitAfter = exitAfter;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960, SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false, GraphicsProfile = GraphicsProfile.Reach,
        };
        IsFixedTimeStep = false;
        Window.Title = "BareWindow";
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        white = new Texture2D(GraphicsDevice, 1, 1);
        white.SetData(new[] { Color.White });
    }

    protected override void Update(GameTime gameTime)
    {
        // The clock starts when the object is constructed, so the limit also covers window
        // creation and content loading.
        if (clock.Elapsed.TotalSeconds >= exitAfter) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        batch!.Begin();
        batch.Draw(white!, new Rectangle(170, 380, 200, 200), Color.Orange);
        batch.End();
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        // base.EndDraw presents the back buffer, so it has to run before the time is taken for the
        // figure to include the first presentation.
        base.EndDraw();
        if (shown) return;
        shown = true;
        var now = DateTimeOffset.UtcNow;
        double sinceStart = (now - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
        // ToUnixTimeMilliseconds drops everything below a millisecond and the tick remainder puts
        // it back: 2,500 left-over ticks of 10,000 add 0.25 ms.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stats: first frame shown at {now.ToUnixTimeMilliseconds() + now.Ticks % TimeSpan.TicksPerMillisecond / 10000.0:0.0} unix ms, {sinceStart:0} ms after the process started, stage Bare, 1 draw calls"));
    }

    /// <summary>The process's peak resident set (VmHWM) in MiB, on Linux; 0 elsewhere.</summary>
    public static double PeakMiB()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        }
        catch (IOException) { }
        return 0;
    }
}
