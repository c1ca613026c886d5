namespace Drevik.Engine.Raylib.Tests.Rendering;

/// <summary>
/// Tests that open a real window. Raylib keeps one window per process, so they run one after another; the
/// display comes from <see cref="XvfbDisplay"/>.
/// </summary>
[CollectionDefinition(Name)]
public sealed class RenderCollection : ICollectionFixture<RenderFixture>
{
    public const string Name = "Render";
}
