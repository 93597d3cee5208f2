using System.Collections;

namespace Quillmere.World;

/// <summary>
/// Spawns collectibles at random intervals: bone drops mostly, now and then a gift drop, never
/// more than <see cref="NumLimit"/> on screen. Sits on a screen-space layer, so drops live in screen pixels.
/// </summary>
public sealed class DropManager : Component
{
    public const string TemplateFolder = "Prefabs/Object/Drop";

    /// <summary>The live manager, which the drops report their end to.</summary>
    public static DropManager? Instance;

    public Layout[] objectPrefabs = [];
    public List<GameObject> spawnedObjects = new();
    public GameObject? Drop;
    public int NumLimit = 2;
    public bool Generate = true;

    protected override void Awake()
    {
        Instance ??= this;
        objectPrefabs = Resources.LoadAll<Layout>(TemplateFolder).ToArray();
        spawnedObjects.Clear();
        Drop = Transform.Find("Drop")?.GameObject;
        if (Drop is null) Debug.LogError("DropManager: '" + Transform.Path + "' has no child \"Drop\" to hold the drops");
        if (objectPrefabs.Length == 0) Debug.LogError("DropManager: there are no drop templates in \"" + TemplateFolder + "\"");
    }

    protected override void Start() => StartCoroutine(DropManage());

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public IEnumerator DropManage()
    {
        var wait = new WaitForSeconds(0);
        while (Generate)
        {
            wait.Seconds = Rand.Range(5f, 15f);
            yield return wait;
            if (Drop is null || Drop.Transform.ChildCount >= NumLimit) continue;
            int r = Rand.Range(0, 100);
            if (r <= 90)
            {
                int a = Rand.Range(0, 3);
                SpawnObject(0, 1f + a * 0.5f, 0, a * 10 + 10);
            }
            else
            {
                float size = Rand.Range(0.8f, 1.2f);
                int id = Rand.Range(1, objectPrefabs.Length);
                SpawnObject(id, size, 1, 0);
            }
        }
    }

    public void SpawnObject(int ID, float Size, int type, int num)
    {
        if (Drop is null) return;
        if (ID < 0 || ID >= objectPrefabs.Length)
        {
            Debug.LogError("DropManager: there is no drop template " + ID + " in \"" + TemplateFolder + "\" (" + objectPrefabs.Length + " found)");
            return;
        }
        var e = Engine.RequireCurrent();
        float width = e.ScreenWidth, height = e.ScreenHeight;
        var start = new Vector3(Rand.Range(0, (int)width), height, 0);
        var go = GameObject.Instantiate(objectPrefabs[ID], Drop.Transform);
        go.Transform.Position = start;
        go.Transform.LocalRotation = 0;
        go.Transform.LocalScale = new Vector3(Size, Size, Size);
        var target = new Vector3(Rand.Range(100, (int)width - 100), 400 + (int)Rand.Range(0f, height * 0.5f), 0);
        // A big drop near a side would hang over the edge; it is pulled in just far enough to show whole.
        float half = (go.RectTransform?.SizeDelta.X ?? 0) * Size * 0.5f;
        go.Transform.Position = new Vector3(KeepInside(start.X, half, width), start.Y, 0);
        target.X = KeepInside(target.X, half, width);
        var drop = go.GetComponent<DropController>();
        if (drop is null)
        {
            Debug.LogError("DropManager: the drop template \"" + objectPrefabs[ID].Path + "\" has no DropController");
            GameObject.Destroy(go);
            return;
        }
        drop.SetTargetPosition(target);
        drop.SetObj(type, num);
        spawnedObjects.Add(go);
    }

    /// <summary>An x at which a drop this half-wide lies wholly on a screen this wide (as near as it can).</summary>
    public static float KeepInside(float x, float half, float width) =>
        half * 2 >= width ? width * 0.5f : Math.Clamp(x, half, width - half);

    /// <summary>
    /// After the screen changed height, every drop (falling, resting or flying off) keeps its
    /// place relative to the screen's height, and so does the point it is falling to, so none is
    /// left above the new top edge where it could be neither seen nor clicked.
    /// </summary>
    public void FitToScreen(float oldHeight, float newHeight)
    {
        if (Drop is null || oldHeight <= 0 || newHeight <= 0 || oldHeight == newHeight) return;
        float k = newHeight / oldHeight;
        var t = Drop.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var p = child.Position;
            child.Position = new Vector3(p.X, p.Y * k, p.Z);
            if (child.GameObject.GetComponent<DropController>() is { } drop)
            {
                var target = drop.targetPosition;
                drop.SetTargetPosition(new Vector3(target.X, target.Y * k, target.Z));
            }
        }
    }

    public void DestroyObject(GameObject objectToDestroy)
    {
        spawnedObjects.Remove(objectToDestroy);
        GameObject.Destroy(objectToDestroy);
    }
}
