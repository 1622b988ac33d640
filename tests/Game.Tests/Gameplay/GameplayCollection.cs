namespace Framebeat.Game.Tests.Gameplay;

/// <summary>The tests of plays and screens share static state (settings source, tuning source, score refresh event): run them alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameplayCollection
{
    public const string Name = "Gameplay";
}
