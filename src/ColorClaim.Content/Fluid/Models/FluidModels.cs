using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Content.Fluid.Models;

/// <summary>
/// The models fill-colour levels are painted on, by the name a level file gives in
/// setupData.modelData.modelTemplate. Each is a white mesh with a convex mesh collider (the model connector
/// sizes the planes from its bounds), on the layer rays ignore: taps are meant for the top ray-cast plane above
/// it, which would otherwise tie with the model's flat top.
/// </summary>
public static class FluidModels
{
    /// <summary>One model: its silhouette, its mesh and the template that creates it.</summary>
    public sealed class Model
    {
        internal Model(string name, Vector2[] outline, OutlineModel.Shape shape)
        {
            Name = name;
            Outline = outline;
            Shape = shape;
            Mesh = OutlineModel.Build(name, outline, shape);
            Template = new ObjectTemplate<MeshRenderer>(name, Create);
        }

        public string Name { get; }
        public Vector2[] Outline { get; }
        public OutlineModel.Shape Shape { get; }
        /// <summary>Shared by every copy; plain data that nothing changes.</summary>
        public Mesh Mesh { get; }
        public IObjectTemplate<MeshRenderer> Template { get; }
        /// <summary>The initialisation image's file name under content/levels/images.</summary>
        public string ImageFileName => Name.ToLowerInvariant() + ".png";

        private MeshRenderer Create(Scene scene)
        {
            var obj = scene.CreateObject(Name);
            obj.Layer = PhysicsLayers.IgnoreRaycast;
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh;
            renderer.SharedMaterial = new Material(Name, Material.DefaultShader, Color.White);
            var collider = obj.AddComponent<MeshCollider>();
            collider.SharedMesh = Mesh;
            collider.Convex = true;
            return renderer;
        }
    }

    public const string Heart = "Heart";
    public const string Star = "Star";
    public const string Fish = "Fish";
    public const string Apple = "Apple";
    public const string House = "House";
    public const string CatHead = "CatHead";
    public const string Drop = "Drop";
    public const string Cloud = "Cloud";
    public const string Leaf = "Leaf";
    public const string Shield = "Shield";
    public const string Flower = "Flower";
    public const string Gem = "Gem";

    private static readonly Lazy<IReadOnlyDictionary<string, Model>> models = new(() => new[]
    {
        new Model(Heart, ModelOutlines.Heart(), new OutlineModel.Shape()),
        new Model(Star, ModelOutlines.Star(), new OutlineModel.Shape()),
        new Model(Fish, ModelOutlines.Fish(), new OutlineModel.Shape()),
        new Model(Apple, ModelOutlines.Apple(), new OutlineModel.Shape(Bevel: 0.07f)),
        new Model(House, ModelOutlines.House(), new OutlineModel.Shape()),
        new Model(CatHead, ModelOutlines.CatHead(), new OutlineModel.Shape()),
        new Model(Drop, ModelOutlines.Drop(), new OutlineModel.Shape()),
        new Model(Cloud, ModelOutlines.Cloud(), new OutlineModel.Shape()),
        new Model(Leaf, ModelOutlines.Leaf(), new OutlineModel.Shape()),
        new Model(Shield, ModelOutlines.Shield(), new OutlineModel.Shape()),
        new Model(Flower, ModelOutlines.Flower(), new OutlineModel.Shape()),
        new Model(Gem, ModelOutlines.Gem(), new OutlineModel.Shape()),
    }.ToDictionary(m => m.Name, StringComparer.Ordinal));

    public static IEnumerable<Model> All => models.Value.Values;

    public static IEnumerable<string> Names => models.Value.Keys;

    public static bool TryGet(string name, [NotNullWhen(true)] out Model? model) => models.Value.TryGetValue(name, out model);

    public static Model Get(string name) =>
        TryGet(name, out var m) ? m : throw new KeyNotFoundException($"no fill-colour model named '{name}' (known: {string.Join(", ", Names)})");
}
