/*
 * Checks that a bad language code ends the run with exit code 2 and is named on the error output.
 */
namespace Kestrel.App.Tests;

public class LaunchOptionsTests
{
    [Theory]
    [InlineData("xx")]
    [InlineData("C")]
    public void A_language_that_is_not_a_language_code_is_refused_before_the_window_opens(string code)
    {
        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        try
        {
            // Parse lets the code through; the refusal comes from Run.
            Assert.Equal(2, AppRunner.Run(AppOptions.Parse(["--lang", code], out _)!));
        }
        finally
        {
            // Console.Error is process-wide, so it is restored even after a failure.
            Console.SetError(previous);
        }
        Assert.Contains($"--lang: '{code}' is not a language code", error.ToString());
    }
}
