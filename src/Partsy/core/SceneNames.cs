namespace Partsy.Core;

/// <summary>The five scenes of the game, by the names they are loaded with.</summary>
public static class SceneNames
{
    public const string PacksScene = "PacksScene";
    public const string ItemsScene = "ItemsScene";
    public const string GameScene = "GameScene";
    public const string PrizeScene = "PrizeScene";
    public const string CarScene = "CarScene";

    public static readonly string[] All = [PacksScene, ItemsScene, GameScene, PrizeScene, CarScene];
}
