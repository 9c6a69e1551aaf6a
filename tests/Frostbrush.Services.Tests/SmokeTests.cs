/*
 * Passes whenever the test project compiles and its runner starts.
 */
namespace Frostbrush.Services.Tests;

public class SmokeTests
{
    [Fact]
    public void Builds() => Assert.True(true);
}
