/*
 * Runs HeadlessHost with a probe script and compares the steps it reports with the engine's frame
 * count and clock, then checks that the quit message reached the script. Scene and Application
 * hold static state, so both are reset before and after each test.
 */
namespace Tavrel.Engine.Desktop.Tests.Host;

public class HeadlessHostTests : IDisposable
{
    private sealed class Probe : Script
    {
        public int updates;
        public bool quit;
        public int quitAfter = -1;
        /// <summary>
        /// Counts before comparing, so 25 quits during the 25th update and -1 never matches.
        /// </summary>
        protected override void Update() { if (++updates == quitAfter) Application.Quit(); }
        protected override void OnApplicationQuit() => quit = true;
    }

    public HeadlessHostTests() { Scene.Reset(); Application.Reset(); }

    public void Dispose() { Scene.Reset(); Application.Reset(); }

    // (frames, seconds, quit after this many updates, expected steps)
    [Theory]
    [InlineData(600, 0f, -1, 600)]
    [InlineData(0, 2f, -1, 120)]
    [InlineData(600, 1f, -1, 60)]
    [InlineData(600, 0f, 25, 25)]
    public void StepsAtSixtyFramesASecondUntilTheEndThenSendsQuit(int frames, float seconds, int quitAfter, int steps)
    {
        Probe probe = null;
        int taken = HeadlessHost.Run(new HostSettings { Frames = frames, Seconds = seconds }, () =>
        {
            probe = new GameObject("Probe").AddComponent<Probe>();
            probe.quitAfter = quitAfter;
        });
        // A zero limit is ignored: 2 seconds alone give 2 × 60 = 120 steps. With both limits set
        // the earlier one ends the run, so 600 frames and 1 second stop at 60.
        Assert.Equal(steps, taken);
        Assert.Equal(steps, Time.frameCount);
        Assert.Equal(steps / 60f, Time.time, 3);
        Assert.True(probe.quit);
        Assert.Equal((540, 960), (Screen.width, Screen.height));
    }

    [Fact]
    public void RefusesARunThatWouldNeverEnd()
    {
        Assert.Throws<ArgumentException>(() => HeadlessHost.Run(new HostSettings(), null));
    }
}
