namespace Zephrane.Engine;

/// <summary>The enabled cameras, virtual cameras, lights and renderers of the running engine.</summary>
internal sealed class WorldRegistry
{
    private static readonly PerEngine<WorldRegistry> Instance = new();

    public static WorldRegistry Current => Instance.Value;

    public readonly List<Camera> Cameras = new();
    public readonly List<VirtualCamera> VirtualCameras = new();
    public readonly List<Light> Lights = new();
    public readonly List<Renderer> Renderers = new();
    public readonly List<ParticleSystem> ParticleSystems = new();
    public bool CamerasDirty;
    public long ActivationCounter;
    public uint ParticleSeedCounter = 0x9E3779B9u;

    /// <summary>Cameras by ascending depth; equal depths keep their enable order.</summary>
    public List<Camera> SortedCameras()
    {
        // Depth can change at any time, so check order on every call (insertion sort: no allocation, nearly sorted).
        var list = Cameras;
        for (var i = 1; i < list.Count; i++)
        {
            var c = list[i];
            var j = i - 1;
            while (j >= 0 && Later(list[j], c))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
        return list;
    }

    private static bool Later(Camera a, Camera b) =>
        a.Depth > b.Depth || (a.Depth == b.Depth && a.EnableStamp > b.EnableStamp);
}
