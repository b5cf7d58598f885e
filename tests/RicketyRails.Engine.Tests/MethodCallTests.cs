/*
 * Tests how MethodCache turns a type and a method name into a callable, and how invokes by name
 * use it on a live component. Base and Derived give it inherited, overridden, hidden, private,
 * value-returning and throwing methods, and most write a line to a shared trace that shows which
 * body ran.
 */
using System.Reflection;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

/// <summary>Operations called by name (invokes, animation events) go through a delegate made once: it must call what a reflected call would.</summary>
public class MethodCallTests
{
    class Base : Component
    {
        public readonly List<string> trace = new();
        public void Inherited() => trace.Add("base inherited");
        public virtual void Overridden() => trace.Add("base overridden");
        public void Hidden() => trace.Add("base hidden");
    }

    sealed class Derived : Base
    {
        public override void Overridden() => trace.Add("derived overridden");
        /// <summary>
        /// Hides the base method instead of overriding it, so a lookup that starts from Derived has
        /// to pick this one.
        /// </summary>
        public new void Hidden() => trace.Add("derived hidden");
        void Private() => trace.Add("private");
        public int Returns() { trace.Add("returns"); return 3; }
        public void Throws() => throw new InvalidOperationException("boom");
    }

    [Theory]
    [InlineData("Inherited", "base inherited")]
    [InlineData("Overridden", "derived overridden")]
    [InlineData("Hidden", "derived hidden")]
    [InlineData("Private", "private")]
    [InlineData("Returns", "returns")]
    public void A_call_by_name_runs_the_operation_a_reflected_call_runs(string name, string expected)
    {
        using var t = new TestHost();
        var target = new GameObject("d").AddComponent<Derived>();
        var call = MethodCache.FindCall(typeof(Derived), name);
        Assert.NotNull(call);
        // Calling twice shows that the cached call can be reused on a target; the same object must
        // also come back from a second lookup.
        call.Invoke(target);
        call.Invoke(target);
        Assert.Equal(new[] { expected, expected }, target.trace);
        Assert.Same(call, MethodCache.FindCall(typeof(Derived), name));
    }

    [Fact]
    public void What_the_operation_throws_comes_wrapped_as_from_a_reflected_call_and_a_missing_one_is_none()
    {
        using var t = new TestHost();
        var target = new GameObject("d").AddComponent<Derived>();
        var e = Assert.Throws<TargetInvocationException>(() => MethodCache.FindCall(typeof(Derived), "Throws")!.Invoke(target));
        Assert.Equal("boom", Assert.IsType<InvalidOperationException>(e.InnerException).Message);
        // An unknown name gives null, not an exception.
        Assert.Null(MethodCache.FindCall(typeof(Derived), "Missing"));
    }

    [Fact]
    public void An_invoke_that_throws_is_logged_and_later_ones_still_run()
    {
        // With rethrowing off, a failing invoke ends up in the log, so the frames go on to the one
        // due at 0.2 s.
        using var t = new TestHost(o => o.RethrowCallbackExceptions = false);
        var target = new GameObject("d").AddComponent<Derived>();
        target.Invoke("Throws", 0.1f);
        target.Invoke("Overridden", 0.2f);
        t.Frames(20);
        // The message names the type and method and carries the text of the inner exception, not
        // that of its wrapper.
        Assert.Contains(t.LogSink.Errors, m => m.Message.Contains("Derived.Throws failed - boom", StringComparison.Ordinal));
        Assert.Equal(new[] { "derived overridden" }, target.trace);
    }
}
