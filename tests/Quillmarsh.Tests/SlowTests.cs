using System.Reflection;
using Quillmarsh.Tests.Packaging;

namespace Quillmarsh.Tests;

/// <summary>
/// The tests that make the packages or open a real window take most of the suite's time. They carry this trait, so
/// the quick loop while working leaves them out (CONTRIBUTING.md); the full run and CI take everything.
/// </summary>
public class SlowTests
{
    public const string Trait = "Speed";
    public const string Slow = "Slow";

    /// <summary>A slow test in a class without the trait would quietly slow the quick loop down: this finds it.</summary>
    [Fact]
    public void Every_test_that_opens_a_window_or_makes_the_packages_is_marked_slow()
    {
        var unmarked = typeof(SlowTests).Assembly.GetTypes()
            .Where(t => t.IsClass && !IsMarkedSlow(t))
            .Where(t => t.GetInterfaces().Contains(typeof(IClassFixture<PackagesFixture>)) || SharesThePackages(t)
                || t.GetMethods().Any(m => m.GetCustomAttributes<FactAttribute>()
                    .Any(f => f is WindowFactAttribute or Tour.XvfbFactAttribute or WineFactAttribute)))
            .Select(t => t.FullName)
            .ToList();
        Assert.True(unmarked.Count == 0, $"add [Trait(SlowTests.Trait, SlowTests.Slow)] to {string.Join(", ", unmarked)}");
    }

    private static bool SharesThePackages(Type t) =>
        t.GetCustomAttributesData().Any(a => a.AttributeType == typeof(CollectionAttribute)
            && a.ConstructorArguments.Any(c => c.Value as string == SharedPackages.Name));

    private static bool IsMarkedSlow(Type t) =>
        t.GetCustomAttributesData().Any(a => a.AttributeType == typeof(TraitAttribute)
            && a.ConstructorArguments.Select(c => c.Value as string).SequenceEqual([Trait, Slow]));
}
