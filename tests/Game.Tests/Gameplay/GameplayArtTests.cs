using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;
using Scenes.Gameplay;

namespace Framebeat.Game.Tests.Gameplay;

public class GameplayArtTests
{
    [Fact]
    public void EveryPictureOfTheShippedLookFitsTheSharedAtlas()
    {
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Config", "Gameplay.json"));
        var config = Newtonsoft.Json.JsonConvert.DeserializeObject<GameplayConfig>(json, [.. Config.Converters])!;
        var art = new GameplayAssets(config);

        var outside = typeof(GameplayAssets).GetFields()
            .Where(f => f.FieldType == typeof(Sprite) && f.Name != nameof(GameplayAssets.backdrop))
            .Where(f => ((Sprite)f.GetValue(art)!).texture != art.atlas)
            .Select(f => f.Name);
        Assert.Empty(outside);
    }
}
