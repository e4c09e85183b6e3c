using Inkbrawl.Game.Progress;
using Inkbrawl.Services;

namespace Inkbrawl.Game.Scenes;

/// <summary>Counts watched videos in the game's save file, which the ad pacing writes at once.</summary>
public sealed class SaveAdsCounter : IAdsCounterStore
{
    public static readonly SaveAdsCounter Instance = new();

    public void AddInt(string key, int amount) => GameSave.AddInt(key, amount);

    public void Save() => GameSave.Save();
}
