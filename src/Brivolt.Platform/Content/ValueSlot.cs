using System.Collections;
using System.Runtime.CompilerServices;

namespace Brivolt.Platform.Content;

/// <summary>
/// A place a value read from scene data is written to: a member of an object, a member of a struct that sits in
/// another slot, or an element of an array or list. A struct is held by copy, so writing one of its members reads
/// the struct from its own slot, changes the copy and writes it back; a write that waits for the second pass (a
/// reference) therefore lands in the struct as it is then, whatever else was set on it meanwhile.
/// </summary>
internal abstract class ValueSlot
{
    /// <summary>The declared type of what the slot holds (the runtime type for an instance).</summary>
    public abstract Type Type { get; }

    /// <summary>
    /// Who the slot belongs to, for "the last write wins": the nearest class instance (or array, list) and the path
    /// from it, so the same place always has the same key however it was reached.
    /// </summary>
    public abstract Key Identity { get; }

    public abstract object? Get();

    public abstract void Set(object? value, JsonLocation at);

    /// <summary>An object whose members are set in place; the slot itself is never assigned.</summary>
    public static ValueSlot Of(object instance) => new InstanceSlot(instance);

    /// <summary>The member <paramref name="member"/> of what <paramref name="owner"/> holds.</summary>
    public static MemberSlot MemberOf(ValueSlot owner, SceneMember member) => new(owner, member);

    /// <summary>Element <paramref name="index"/> of an array or list whose elements are <paramref name="type"/>.</summary>
    public static ValueSlot ElementOf(IList list, int index, Type type) => new ElementSlot(list, index, type);

    /// <summary>A root compared by reference (a record class may define its own equality) and a path below it.</summary>
    public readonly record struct Key(object Root, string Path)
    {
        public bool Equals(Key other) => ReferenceEquals(Root, other.Root) && Path == other.Path;

        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(Root), Path);
    }

    private sealed class InstanceSlot(object instance) : ValueSlot
    {
        public override Type Type => instance.GetType();
        public override Key Identity => new(instance, "");
        public override object Get() => instance;

        public override void Set(object? value, JsonLocation at) =>
            throw new InvalidOperationException("an instance is filled in place, never replaced");
    }

    private sealed class ElementSlot(IList list, int index, Type type) : ValueSlot
    {
        public override Type Type => type;
        public override Key Identity => new(list, $"[{index}]");
        public override object? Get() => list[index];
        public override void Set(object? value, JsonLocation at) => list[index] = value;
    }

    /// <summary>A member of a class instance or of a struct held in another slot.</summary>
    public sealed class MemberSlot(ValueSlot owner, SceneMember member) : ValueSlot
    {
        public SceneMember Member { get; } = member;
        public override Type Type => Member.Type;

        /// <summary>The type the member belongs to, for messages.</summary>
        public Type OwnerType => Nullable.GetUnderlyingType(owner.Type) ?? owner.Type;

        public override Key Identity
        {
            get
            {
                var at = owner.Identity;
                return at with { Path = at.Path + "." + Member.Name };
            }
        }

        public override object? Get() => Member.GetValue(Target());

        public override void Set(object? value, JsonLocation at)
        {
            var target = Target();
            Member.SetValue(target, value, at);
            // The target is a boxed copy when the owner holds a struct: put the changed copy back.
            if (owner.Type.IsValueType)
                owner.Set(target, at);
        }

        private object Target() =>
            owner.Get() ?? throw new InvalidOperationException($"{Member.Name} belongs to an empty {owner.Type.Name}");
    }
}
