using System.Numerics;
using Kobalen.Client.Assets;
using Kobalen.Engine;

namespace Kobalen.Client.UI.Lists;

/// <summary>
/// A list view's pool of item objects in the client's pool registry. A spawned item stands at its
/// parent's origin at scale 1 and carries a pool control that gives it back to this pool.
/// </summary>
internal sealed class ListItemPool
{
    private readonly PoolCtrl.ReleaseFunc _release;

    private ListItemPool(string name, GameObjectPool pool)
    {
        Name = name;
        Pool = pool;
        _release = pool.UnSpawn;
    }

    public string Name { get; }

    public GameObjectPool Pool { get; }

    public static PoolModule Registry() => AssetBundleServices.PoolModule();

    /// <summary>Registers (or takes up again) the pool under the name; null when the registry could not make it.</summary>
    public static ListItemPool? Create(string name, GameObject template, int preload, GameObject parent)
    {
        var pool = Registry().CreatePool(name, template, preload, false, parent, null);
        return pool is null ? null : new ListItemPool(name, pool);
    }

    /// <summary>An item handed out and marked in use, or null when the pool could not make one.</summary>
    public PoolCtrl? Spawn()
    {
        var item = Pool.Spawn(Vector3.Zero, Quaternion.Identity);
        if (item is null) return null;
        item.transform.localScale = Vector3.One;
        item.transform.localPosition = Vector3.Zero;
        var control = item.GetComponent<PoolCtrl>() ?? item.AddComponent<PoolCtrl>();
        control.SetReleaseFunc(_release);
        control.Initialize(false);
        return control;
    }

    public void UnSpawnAll() => Pool.UnSpawnAll();

    /// <summary>
    /// Removes the pool from the registry, which destroys its objects at the end of the frame. The objects are not
    /// given back first: a list is mostly destroyed together with its content, and with it the objects.
    /// </summary>
    public void Clear()
    {
        try
        {
            Registry().Clear(false, Name);
        }
        catch (InvalidOperationException)
        {
            // The registry went with the game manager; its pools went with it.
        }
    }
}
