/*
 * Gives the test classes that join this collection one shared DisplayServer and keeps them from
 * running in parallel with each other.
 */
namespace Kestrano.Desktop.Tests.Window;

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<DisplayServer>
{
    public const string Name = "window";
}
