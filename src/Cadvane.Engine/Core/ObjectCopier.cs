/*
 * Copies a scene object tree in two passes. The first builds the new objects and components and
 * records which original maps to which copy; the second fills in the authored fields, translating
 * references through that map. The map must be complete before any field is translated, since a
 * field may point to an object further down the tree.
 */
using System.Collections;
using System.Numerics;

namespace Cadvane.Engine.Core;

/// <summary>
/// The engine's copy operation: a deep copy of a scene object and its children. Every component
/// of the copy is constructed fresh and receives the original's authored fields; references into
/// the copied hierarchy point to the copy, references outside it are shared.
/// </summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(World world, SceneObject original, Vector3 position, Quaternion rotation, Placement? parent)
    {
        // Holds back the components' creation step until this method ends, or an outer scope
        // closes, so it sees fields, parent and position already set.
        using var build = world.BeginBuild();
        var objects = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CopyHierarchy(world, original, null, objects, pairs);

        foreach (var (from, to) in pairs)
        {
            foreach (var field in AuthoredFields.Of(from.GetType()))
            {
                field.SetValue(to, Remap(field.GetValue(from), objects));
            }
        }

        // Parenting waits until the tree is copied, so a copy placed under its own original is not
        // met by the child walk. Position and rotation follow, with the final parent in place.
        if (parent is not null)
        {
            root.Placement.SetParent(parent);
        }

        root.Placement.Position = position;
        root.Placement.Rotation = rotation;
        return root;
    }

    private static SceneObject CopyHierarchy(
        World world,
        SceneObject original,
        SceneObject? copyParent,
        Dictionary<object, object> objects,
        List<(Component, Component)> pairs)
    {
        var copy = world.CreateInert(original.Name, copyParent);
        copy.SetActiveSelf(original.IsSelfActive);
        copy.Layer = original.Layer;
        copy.Placement.LocalPosition = original.Placement.LocalPosition;
        copy.Placement.LocalRotation = original.Placement.LocalRotation;
        objects[original] = copy;
        // Placements are mapped too, since a field may refer to one directly.
        objects[original.Placement] = copy.Placement;
        foreach (var component in original.Components)
        {
            var fresh = copy.Add(component.GetType());
            objects[component] = fresh;
            pairs.Add((component, fresh));
        }

        foreach (var child in original.Placement.Children)
        {
            CopyHierarchy(world, child.Owner, copy, objects, pairs);
        }

        return copy;
    }

    /// <summary>
    /// Containers are rebuilt so that original and copy do not share them, and their items are
    /// translated recursively. Two fields sharing one list get separate lists.
    /// </summary>
    private static object? Remap(object? value, Dictionary<object, object> objects)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component or Placement:
                // A reference to a copied child becomes that child's copy; one to an object
                // outside the tree stays as it is.
                return objects.TryGetValue(value, out var mapped) ? mapped : value;
            case AuthoredEvent authored:
                var copy = new AuthoredEvent();
                foreach (var binding in authored.Bindings)
                {
                    copy.Bind((EngineObject)Remap(binding.Target, objects)!, binding.Operation);
                }

                return copy;
            case Array array:
                var newArray = (Array)array.Clone();
                for (var i = 0; i < newArray.Length; i++)
                {
                    newArray.SetValue(Remap(newArray.GetValue(i), objects), i);
                }

                return newArray;
            // Only exact List types are rebuilt; a class derived from List falls to the default
            // case and is shared.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                {
                    newList.Add(Remap(item, objects));
                }

                return newList;
            default:
                return value;
        }
    }
}
