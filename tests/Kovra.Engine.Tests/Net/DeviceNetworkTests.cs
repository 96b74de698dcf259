using Kovra.Engine;

namespace Kovra.Engine.Tests;

/// <summary>The device's network is asked of the system once and kept until the system reports a change.</summary>
public class DeviceNetworkTests
{
    private sealed class FakeSystem
    {
        public bool Up = true;
        public int Asked;
        public Action? Report;
        public Action? DuringAsk;
        public bool Ask() { Asked++; DuringAsk?.Invoke(); DuringAsk = null; return Up; }
    }

    [Theory]
    // steps: q = question (answer after the dash), c = the system reports a change, d = down, u = up,
    // r = a report arrives while the next question is being asked; then how many times the system was asked
    [InlineData("q-T q-T q-T", 1)]
    [InlineData("q-T d q-T c q-F q-F", 2)]
    [InlineData("q-T r q-T q-T q-T", 3)]
    [InlineData("q-T c c q-T u q-T", 2)]
    public void Asks_the_system_again_only_after_it_reports_a_change(string steps, int asked)
    {
        var sys = new FakeSystem();
        var net = new DeviceNetwork(sys.Ask, report => { sys.Report = report; return true; });
        foreach (var step in steps.Split(' '))
        {
            switch (step[0])
            {
                case 'q': Assert.Equal(step[2] == 'T', net.Available); break;
                case 'c': sys.Report!(); break;
                case 'd': sys.Up = false; break;
                case 'u': sys.Up = true; break;
                case 'r': sys.DuringAsk = sys.Report; sys.Report!(); break;
            }
        }
        Assert.Equal(asked, sys.Asked);
    }

    [Fact]
    public void Without_change_reports_every_question_asks_the_system()
    {
        var sys = new FakeSystem();
        var refused = new DeviceNetwork(sys.Ask, _ => throw new PlatformNotSupportedException("no route socket"));
        var none = new DeviceNetwork(sys.Ask, _ => false);
        for (int i = 0; i < 3; i++) { Assert.True(refused.Available); Assert.True(none.Available); }
        sys.Up = false;
        Assert.False(refused.Available);
        Assert.False(none.Available);
        Assert.Equal(8, sys.Asked);
    }
}
