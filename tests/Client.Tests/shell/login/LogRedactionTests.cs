/*
 * Runs each sample line through LogRedaction.Redact and compares the whole result, so a secret
 * left in and harmless text changed both fail.
 */
using Client.Shell;

namespace Client.Tests.Shell.Login;

public sealed class LogRedactionTests
{
    /// <summary>
    /// The rows vary how a secret is written: a query parameter ending at the next ampersand, a
    /// name in capitals, JSON, JSON escaped inside a string, and a value with a space in it. The
    /// last row must come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("http://h/login?ip=1&token=abc.def&account=j", "http://h/login?ip=1&token=***&account=j")]
    [InlineData("http://h/hub?TOKEN=x", "http://h/hub?TOKEN=***")]
    [InlineData("userLogin,[{\"token\":\"secret\",\"name\":\"n\"}]", "userLogin,[{\"token\":\"***\",\"name\":\"n\"}]")]
    [InlineData("userLogin,[\"{\\\"token\\\":\\\"secret\\\",\\\"name\\\":\\\"n\\\"}\"]", "userLogin,[\"{\\\"token\\\":\\\"***\\\",\\\"name\\\":\\\"n\\\"}\"]")]
    [InlineData("login,{\"account\":\"j\",\"password\" : \"p w\"}", "login,{\"account\":\"j\",\"password\" : \"***\"}")]
    [InlineData("accountPWDLogin(\"j\", \"pw\"); password=pw", "accountPWDLogin(\"j\", \"pw\"); password=***")]
    [InlineData("playGame,[{\"roomInfo\":{\"roomID\":\"r\",\"roomToken\":\"t0k\"}}]", "playGame,[{\"roomInfo\":{\"roomID\":\"r\",\"roomToken\":\"***\"}}]")]
    [InlineData("{\"gameToken\" : \"g\"}", "{\"gameToken\" : \"***\"}")]
    [InlineData("nothing secret here", "nothing secret here")]
    public void Tokens_and_passwords_never_reach_a_log_line(string line, string logged) =>
        Assert.Equal(logged, LogRedaction.Redact(line));
}
