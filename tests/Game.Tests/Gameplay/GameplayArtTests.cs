using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;
using Scenes.Gameplay;

namespace Framebeat.Game.Tests.Gameplay;

public class GameplayArtTests
{
    [Fact]
    public void EveryPictureOfTheShippedLookFitsTheSharedAtlas()
    {
        var config = new ConfigSource(Path.Combine(AppContext.BaseDirectory, "assets", "Config"), null).Load<GameplayConfig>();
        var art = new GameplayAssets(config);

        var outside = typeof(GameplayAssets).GetFields()
            .Where(f => f.FieldType == typeof(Sprite) && f.Name != nameof(GameplayAssets.backdrop))
            .Where(f => ((Sprite)f.GetValue(art)!).texture != art.atlas)
            .Select(f => f.Name);
        Assert.Empty(outside);
    }
}
