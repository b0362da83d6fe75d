using System.Collections;
using System.Numerics;
using Rollway.Engine;

namespace Rollway;

/// <summary>Lays the track piece by piece ahead of the ball and runs the difficulty waves.</summary>
public class HandleSpawnAndSpeed : Behaviour, IListener
{
    public static HandleSpawnAndSpeed? Instance { get => instanceHere.Value; set => instanceHere.Value = value; }
    static readonly EngineLocal<HandleSpawnAndSpeed?> instanceHere = new();

    static readonly Quaternion PieceRotation = Mathf.Euler(-45, 0, 0);
    static readonly Quaternion BuildingRotation = Mathf.Euler(45, 0, 0);
    static readonly WaitSeconds LayInterval = Wait.Seconds(0.5f);

    public Template? pathStart;
    public bool spawnBuilding = true;
    public Template? building;
    public Transform? beginPointSpawn;
    public Template[]? testPath = Array.Empty<Template>();
    public bool useTestPath;
    public Template? nextLevelPath;
    public WeightedObject[] pathGroup1 = Array.Empty<WeightedObject>();
    public WeightedObject[] pathGroup2 = Array.Empty<WeightedObject>();
    public WeightedObject[] pathGroup3 = Array.Empty<WeightedObject>();
    internal float path1Weight, path2Weight, path3Weight;
    internal readonly List<Template?> paths = new();
    internal readonly List<float> weights = new();
    internal int pathSpawned;
    internal int pathCounter;
    public int maxAllowPaths = 12;
    public UpdateWave[] updateWaves = Array.Empty<UpdateWave>();
    internal SceneObject? endPointObj;
    internal int currentLevel = 1;

    /// <summary>The most pieces that were alive under the spawner at once (for the run report).</summary>
    public int MaxPiecesAlive { get; private set; }

    /// <summary>Every piece laid so far, gates included.</summary>
    public int PiecesLaid { get; private set; }

    protected override void Awake() => Instance = this;

    /// <summary>A destroyed instance (its scene was unloaded) is no longer reachable through the slot.</summary>
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        if (useTestPath && testPath != null && testPath.Length > 0) Log.Error("TESTING PATH ");
        endPointObj = beginPointSpawn?.SceneObject;
        UpdatePathAndWeight();
        // The start piece and the buildings are kept too: a restart's new scene lays the ones the old scene let go.
        var pool = Pool;
        if (pathStart != null) pool.Clone(pathStart, Vector3.Zero, Quaternion.Identity);
        if (spawnBuilding && building != null)
        {
            pool.Clone(building, Vector3.Zero, BuildingRotation);
            pool.Clone(building, new Vector3(0, -240, 210), BuildingRotation);
        }
    }

    /// <summary>The running engine's pool (a behaviour's hooks always run in an engine).</summary>
    static TemplatePool Pool => (GameEngine.Current ?? throw new InvalidOperationException("no engine is running")).GetService<TemplatePool>();

    public void UpdatePathAndWeight()
    {
        paths.Clear();
        weights.Clear();
        AddGroup(pathGroup1, path1Weight);
        AddGroup(pathGroup2, path2Weight);
        AddGroup(pathGroup3, path3Weight);
    }

    void AddGroup(WeightedObject[]? group, float groupWeight)
    {
        if (group == null) return;
        foreach (var entry in group)
        {
            if (entry == null) continue;
            paths.Add(entry.template);
            weights.Add(groupWeight != 0f ? groupWeight : entry.weight);
        }
    }

    public int RandomWeightedObject() => paths.Count == 0 ? -1 : UltiHepler.GetRandomWeightedIndex(weights);

    public IEnumerator CreatePathCo()
    {
        while (true)
        {
            while (GameManager.Instance?.state != GameManager.State.Playing) yield return null;
            yield return LayInterval;
            int i = RandomWeightedObject();
            if (i != -1) LayPiece(i);
            while (pathSpawned >= maxAllowPaths)
            {
                pathSpawned = Transform.ChildCount;
                yield return null;
            }
        }
    }

    void LayPiece(int weightedIndex)
    {
        Template? template;
        bool gate = pathCounter == 0;
        if (gate) template = nextLevelPath;
        else if (useTestPath && testPath != null && testPath.Length > 0) template = testPath[Rand.Range(0, testPath.Length)];
        else template = paths[weightedIndex];
        // Nowhere to lay it (no begin point), or nothing to lay (an entry without a template): the track waits.
        if (template == null || endPointObj == null) return;

        // Pieces taken away behind the ball are kept and laid again as new ones of their template.
        var piece = Pool.Clone(template, endPointObj.Transform.Position, PieceRotation, Transform);
        if (gate) piece.GetComponent<NextLevelPath>()?.Init(currentLevel);
        endPointObj = piece.Transform.Find("End")?.SceneObject;
        if (endPointObj == null) Log.Error($"track piece {template.Name} has no End marker: nothing more can be laid after it");
        pathSpawned = Transform.ChildCount;
        pathCounter++;
        PiecesLaid++;
        if (pathSpawned > MaxPiecesAlive) MaxPiecesAlive = pathSpawned;
        if (pathSpawned > RunStats.MaxPiecesAlive) RunStats.MaxPiecesAlive = pathSpawned;
    }

    public IEnumerator SetVelocityCo()
    {
        for (int w = 0; w < updateWaves.Length; w++)
        {
            GameManager? gm;
            while ((gm = GameManager.Instance) == null || gm.state != GameManager.State.Playing) yield return null;
            var wave = updateWaves[w];
            gm.vecBallHitPath = wave.velocityContactPath;
            gm.rateRotate = wave.rateRotate;
            gm.speedBallAllow = wave.speedBallAllow;
            path1Weight = wave.path1Weight;
            path2Weight = wave.path2Weight;
            path3Weight = wave.path3Weight;
            UpdatePathAndWeight();
            while (pathCounter <= wave.spawnPaths) yield return null;
            currentLevel++;
            if (currentLevel <= updateWaves.Length) pathCounter = 0;
        }
    }

    public void IPlay()
    {
        StartSequence(CreatePathCo());
        StartSequence(SetVelocityCo());
    }

}
