using Rollway.Engine;

namespace Rollway;

/// <summary>A reusable stock of diamond pick-up effects: first free clone in creation order, one more when all are busy.</summary>
public class HandlePollObject : Behaviour
{
    public static HandlePollObject? Instance { get => instanceHere.Value; set => instanceHere.Value = value; }
    static readonly EngineLocal<HandlePollObject?> instanceHere = new();

    public Template? diamondFX;
    public int numberSpawned = 10;
    internal readonly List<SceneObject> listObj = new();

    protected override void Awake() => Instance = this;

    /// <summary>A destroyed instance (its scene was unloaded) is no longer reachable through the slot.</summary>
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        for (int i = 0; i < numberSpawned; i++)
        {
            var clone = Make();
            clone.SetActive(false);
            listObj.Add(clone);
        }
    }

    public SceneObject GetAvailableObj(bool setActive)
    {
        for (int i = 0; i < listObj.Count; i++)
        {
            if (!listObj[i].ActiveInHierarchy)
            {
                listObj[i].SetActive(setActive);
                return listObj[i];
            }
        }
        var made = Make();
        made.SetActive(setActive);
        listObj.Add(made);
        return made;
    }

    /// <summary>
    /// A clone of the effect (one kept from an earlier scene when there is one: a restart's pool takes back the
    /// sparkles the old scene's let go); a pool given no effect hands out empty objects, so that a pick-up still has one to place.
    /// </summary>
    SceneObject Make() => diamondFX != null ? EffectPool.Clone(diamondFX, Transform) : new SceneObject("DiamondFX", Transform);
}
