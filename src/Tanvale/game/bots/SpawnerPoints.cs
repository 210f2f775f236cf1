using Tanvale.Engine;

namespace Tanvale.Utils
{
    /// <summary>Authoring data only: points along which a level designer lays out a template.</summary>
    public class PathPointSpawner : Component
    {
        public List<Transform> objects = new();
        public Template? template;
        public LayerMask layerMask;
    }

    /// <summary>Authoring data only: one link of a chain of points.</summary>
    public class Point : Component
    {
        public Point? nextPoint;
        public Point? previousPoint;
    }
}

#pragma warning disable CA1050 // kept outside any namespace, as the scenes have always named it
/// <summary>Authoring data only: where a level designer means a template to be spawned.</summary>
public class ObjectSpawner : Component
{
    public List<Transform> objects = new();
    public Template? template;
    public LayerMask layerMask;
}
#pragma warning restore CA1050
