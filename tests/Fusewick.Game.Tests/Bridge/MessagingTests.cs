/*
 * Exercises Messaging.SendMessage, which finds an object by name and calls a method on one of its
 * components by name. Each test builds a HeadlessHost and a Probe whose methods record or throw,
 * then reads the returned bool and the host's log. True means a method was found and called, even
 * if it threw; false comes with one warning.
 */
using Fusewick.Engine;

namespace Fusewick.Game.Tests.Bridge;

public class MessagingTests
{
    [Fact]
    public void A_message_reaches_the_named_active_objects_method_with_its_text()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Target");
        // Silent comes first and has no Hear, so the search must go on to the next component.
        go.AddComponent<Silent>();
        var probe = go.AddComponent<Probe>();
        Assert.True(Messaging.SendMessage("Target", "Hear", "hello"));
        Assert.True(Messaging.SendMessage("Target", "Ping", "ignored"));
        Assert.Equal(new[] { "hello", "ping" }, probe.Heard);
        Assert.Empty(host.Warnings);
    }

    /// <summary>
    /// Besides missing names, the refused targets are an inactive object, an internal method, a
    /// method that returns a value, and members Probe gets from its base class. Only Probe's own
    /// public void methods get through in these tests.
    /// </summary>
    [Theory]
    [InlineData("Nobody", "Hear")]
    [InlineData("Target", "Missing")]
    [InlineData("Target", "Secret")]
    [InlineData("Hidden", "Hear")]
    [InlineData("", "Hear")]
    [InlineData("Target", "set_Name")]
    [InlineData("Target", "GetComponents")]
    [InlineData("Target", "StopAllRoutines")]
    [InlineData("Target", "Answer")]
    public void An_unknown_object_or_method_is_a_warning(string objectName, string method)
    {
        using var host = new HeadlessHost();
        new GameObject("Target").AddComponent<Probe>();
        var hidden = new GameObject("Hidden");
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        Assert.False(Messaging.SendMessage(objectName, method, "x"));
        Assert.Single(host.Warnings);
    }

    [Fact]
    public void A_method_that_throws_is_logged_and_the_sender_goes_on()
    {
        using var host = new HeadlessHost();
        new GameObject("Target").AddComponent<Probe>();
        Assert.True(Messaging.SendMessage("Target", "Fail", "x"));
        Assert.Contains(host.Errors, e => e.Contains("Probe.Fail") && e.Contains("refused x"));
    }

    public sealed class Silent : Behaviour { }

    public sealed class Probe : Behaviour
    {
        public readonly List<string> Heard = new();
        public void Hear(string text) => Heard.Add(text);
        public void Ping() => Heard.Add("ping");
        public void Fail(string text) => throw new InvalidOperationException("refused " + text);
        internal void Secret(string text) => Heard.Add(text);
        public string Answer(string text) => text;
    }
}
