namespace Crashfield.Tests.Window;

/// <summary>The classes that draw into the one hidden test window (see <see cref="SharedTestWindow"/>).</summary>
[CollectionDefinition(SharedTestWindow.Collection)]
public sealed class SharedTestWindowCollection
{
}
