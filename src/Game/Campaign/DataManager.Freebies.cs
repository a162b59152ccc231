using FenwoldTools.UI.RewardSystem;

namespace FenwoldDevelopment.TopDownGame;

// free items: a table by item while playing, a list by identifier in the record
public sealed partial class DataManager
{
    public const string NoFreebiesToPayWith = "This buyable item had no freebies but you tried to pay with them. What gives?";

    /// <summary>The free items owned, by item, in the order they were first added.</summary>
    public IReadOnlyDictionary<IBuyable, int> Freebies => _freebies;

    public int GetFreebies(IBuyable item) => _freebies.GetValueOrDefault(item);

    /// <summary>Free items of the item with the identifier (0 when it names none).</summary>
    public int GetFreebies(string identifier)
    {
        foreach (var (item, count) in _freebies) if (item.SerializableIdentifier == identifier) return count;
        return 0;
    }

    /// <summary>The same as <see cref="GetFreebies(string)"/>.</summary>
    public int FreeItems(string identifier) => GetFreebies(identifier);

    public bool HasFreebie(IBuyable item) => GetFreebies(item) > 0;

    public void AddFreebies(IBuyable item, int amount)
    {
        _freebies[item] = _freebies.GetValueOrDefault(item) + amount;
        OnFreebiesChanged.Invoke();
        OnAddedFreebie.Invoke(item);
    }

    public void AddFreebies(string identifier, int amount)
    {
        if (Catalogue?.GetBuyable(identifier) is { } item) AddFreebies(item, amount);
    }

    /// <summary>A won mission's reward: its amount of its item; nothing without a reward or when the item no longer exists.</summary>
    public void AddFreebies(RewardInstance? reward)
    {
        if (reward is null || Catalogue is not { } catalogue || reward.Resolve(catalogue) is not { } item) return;
        AddFreebies(item, reward.Amount);
    }

    public void RemoveFreebies(IBuyable item, int amount)
    {
        if (!_freebies.TryGetValue(item, out int count))
        {
            Log.Error(NoFreebiesToPayWith);
            return;
        }
        _freebies[item] = count - amount;
        OnFreebiesChanged.Invoke();
    }

    /// <summary>Adds to the stored entry of the identifier and to the table's item.</summary>
    public void AwardFreebie(int amount, string identifier)
    {
        var entry = _data.Freebies.FirstOrDefault(f => f.Identifier == identifier);
        if (entry is null) _data.Freebies.Add(entry = new FreebieSaveData(identifier, 0));
        entry.Count += amount;
        AddFreebies(identifier, amount);
    }

    /// <summary>Tops the item up to at least <paramref name="amount"/> free items.</summary>
    public void SetMinFreebies(IBuyable item, int amount)
    {
        int missing = amount - GetFreebies(item);
        if (missing > 0) AddFreebies(item, missing);
    }

    public List<FreebieSaveData> GetSavedFreebies() => _data.Freebies;

    public void GiveReward(RewardInstance? reward)
    {
        if (reward is null || Catalogue is not { } catalogue || reward.Resolve(catalogue) is null) return;
        AwardFreebie(reward.Amount, reward.RewardIdentifier);
    }

    public void GiveReward(IRewardable reward)
    {
        if (reward is RewardInstance instance) { GiveReward(instance); return; }
        AwardFreebie(reward.Amount, reward.SerializableIdentifier);
    }

    /// <summary>Replaces the stored list by the table, entry by entry (counts of 0 stay).</summary>
    public void PrepareFreebiesBeforeSave() => PrepareFreebiesBeforeSave(_data.Freebies);

    public void PrepareFreebiesBeforeSave(List<FreebieSaveData> list)
    {
        list.Clear();
        foreach (var (item, count) in _freebies) list.Add(new FreebieSaveData(item.SerializableIdentifier, count));
    }

    /// <summary>Merges one entry into the stored list by identifier.</summary>
    public void SetFreebie(FreebieSaveData freebie)
    {
        var entry = _data.Freebies.FirstOrDefault(f => f.Identifier == freebie.Identifier);
        if (entry is null) _data.Freebies.Add(new FreebieSaveData(freebie.Identifier, freebie.Count));
        else entry.Count = freebie.Count;
    }

    /// <summary>The table from the stored list: entries add up, unknown identifiers are dropped.</summary>
    private void RebuildFreebies()
    {
        _freebies.Clear();
        var catalogue = Catalogue;
        foreach (var entry in _data.Freebies)
        {
            var item = catalogue?.GetBuyable(entry.Identifier);
            if (item is null) continue;
            _freebies[item] = _freebies.GetValueOrDefault(item) + entry.Count;
        }
        OnFreebiesChanged.Invoke();
    }
}
