/*
 * Checks DisplayCheck.Problem, which returns null for a display that answers and otherwise a
 * message with the reason. Refusals use names where no display is expected, while acceptances open
 * a Unix or TCP socket in the test itself. On systems other than Linux the tests return at once
 * and check nothing.
 */
using System.Net.Sockets;

namespace Kestrel.App.Tests;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("", "DISPLAY is not set")]
    [InlineData("nonsense", "is not a display name")]
    [InlineData(":4711", "nothing answers on display ':4711'")]
    [InlineData("127.0.0.1:4711", "cannot be reached")]
    public void Without_a_display_that_answers_the_reason_is_given(string? display, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        string? problem = DisplayCheck.Problem(display);
        Assert.NotNull(problem);
        Assert.StartsWith("cannot open a window: no display (", problem);
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void A_display_whose_socket_answers_is_accepted()
    {
        if (!OperatingSystem.IsLinux()) return;
        // An X server listens in the abstract namespace too; a listener there stands in for one.
        int number = 4000 + Random.Shared.Next(1000);
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // The leading zero byte puts the name in the abstract namespace, so no socket file is left
        // in /tmp.
        server.Bind(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{number}"));
        server.Listen(1);
        Assert.Null(DisplayCheck.Problem($":{number}"));
        // The "unix" host and the screen suffix ".0" must lead to the same socket.
        Assert.Null(DisplayCheck.Problem($"unix:{number}.0"));
    }

    [Fact]
    public void A_display_on_another_host_is_reached_on_its_x_port()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Display N of a host listens on TCP port 6000 + N.
        for (int attempt = 0; attempt < 20; attempt++)
        {
            // Numbers run from 100 to 899, so the ports run from 6100 to 6899.
            int number = 100 + Random.Shared.Next(800);
            var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 6000 + number);
            try
            {
                listener.Start();
            }
            catch (SocketException)
            {
                // The port is taken; another number is drawn, up to 20 times.
                continue;
            }
            try
            {
                Assert.Null(DisplayCheck.Problem($"127.0.0.1:{number}"));
                Assert.Null(DisplayCheck.Problem($"localhost:{number}.0"));
            }
            finally
            {
                listener.Stop();
            }
            // With the listener stopped the same name must fail, so the earlier success came from
            // the listener.
            Assert.Contains("cannot be reached", DisplayCheck.Problem($"127.0.0.1:{number}"));
            return;
        }
        Assert.Fail("no free port for the stand-in display");
    }
}
