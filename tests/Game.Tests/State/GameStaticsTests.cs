/*
 * Proves that GameStatics.Reset restores the game's mutable static fields, so one test cannot leak
 * state into the next. One test takes app start values from a freshly loaded copy of the library,
 * changes each field of the listed types through reflection, resets, and compares. The other scans
 * the library for mutable statics whose type is missing from the list. Both rely on Mutable to
 * pick the fields, and the first on Describe to compare values across two loads of the library.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using StuntDrive.Game.State;
using StuntDrive.Testing;

namespace StuntDrive.Game.Tests.State;

public class GameStaticsTests : GameStaticsTest
{
    /// <summary>
    /// Private fields count as well, since they hold state just the same. DeclaredOnly leaves
    /// inherited fields to the type that declares them.
    /// </summary>
    private const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Static fields that can change while the game runs: not constants, not read-only.</summary>
    private static IEnumerable<FieldInfo> Mutable(Type type) =>
        type.GetFields(StaticFields).Where(f => !f.IsLiteral && !f.IsInitOnly);

    /// <summary>A comparable picture of a value, the same whichever load of the library it comes from.</summary>
    private static object? Describe(object? v) => v switch
    {
        null => null,
        string s => s,
        Enum e => Convert.ToInt64(e),
        IEnumerable items => "[" + string.Join(",", items.Cast<object?>().Select(Describe)) + "]",
        _ when v.GetType().IsPrimitive => v,
        _ => "a " + v.GetType().FullName,
    };

    /// <summary>
    /// The result holds descriptions and not live objects, so later changes to a list or object do
    /// not alter a snapshot already taken.
    /// </summary>
    private static Dictionary<string, object?> Snapshot(Type type) =>
        Mutable(type).ToDictionary(f => f.Name, f => Describe(f.GetValue(null)));

    /// <summary>
    /// The statics as a process that never touched them holds them: the game library loaded anew, apart. A closed
    /// singleton type has no initialiser of its own, so its slot starts empty.
    /// </summary>
    private static Dictionary<Type, Dictionary<string, object?>> AppStart(IEnumerable<Type> types)
    {
        var context = new AssemblyLoadContext("fresh-process", isCollectible: true);
        try
        {
            var fresh = context.LoadFromAssemblyPath(typeof(GameStatics).Assembly.Location);
            // The keys are the types of the running library, while the values come from the type
            // of the same name in the fresh copy. A closed generic such as the singleton of
            // TestSingleton is handled apart because its argument belongs to the test assembly, so
            // the fresh library cannot find it by name.
            return types.ToDictionary(t => t, t => t.IsConstructedGenericType
                ? Mutable(t).ToDictionary(f => f.Name, _ => (object?)null)
                : Snapshot(fresh.GetType(t.FullName!, throwOnError: true)!));
        }
        finally { context.Unload(); }
    }

    /// <summary>A value of the field's type unlike <paramref name="current"/>.</summary>
    private static object? Other(Type type, object? current)
    {
        if (type == typeof(bool)) return !(bool)current!;
        if (type == typeof(int)) return (int)current! + 7;
        if (type == typeof(float)) return (float)current! + 1.5f;
        if (type == typeof(string)) return current + "-changed";
        // The enum needs at least two different values; otherwise First throws.
        if (type.IsEnum) return Enum.GetValues(type).Cast<object>().First(v => !v.Equals(current));
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            // One element is enough to differ from an empty list: a list of int becomes [0] in the
            // description.
            list.Add(Activator.CreateInstance(type.GetGenericArguments()[0]) ?? "item");
            return list;
        }
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            // The compiled delegate ignores its parameters and returns the default of its return
            // type, so one expression fits delegates of different signatures.
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        if (type.IsInterface) return DispatchProxy.Create(type, typeof(NoOpProxy));
        // The object is made without running a constructor, so no arguments are needed and no side
        // effects occur. It is only stored in the field to be described by its type name.
        if (type.IsClass && !type.IsAbstract) return RuntimeHelpers.GetUninitializedObject(type);
        throw new InvalidOperationException($"This test does not know how to change a static of type {type}; teach it.");
    }

    /// <summary>
    /// DispatchProxy derives a class from this one at run time, so it must not be sealed and needs
    /// a parameterless constructor.
    /// </summary>
    public class NoOpProxy : DispatchProxy
    {
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => null;
    }

    [Fact]
    public void Reset_puts_every_static_of_every_listed_type_back_to_its_app_start_value()
    {
        // Running the static constructor enters the closed type in SingletonTypes. Without it the
        // list would depend on whether an earlier test had used the singleton.
        RuntimeHelpers.RunClassConstructor(typeof(GenericSingletonClass<TestSingleton>).TypeHandle);
        Assert.Contains(typeof(GenericSingletonClass<TestSingleton>), GameStatics.SingletonTypes);
        // Open generic definitions are skipped because their static fields have no value to read;
        // the closed singleton types take their place.
        var types = GameStatics.Types.Where(t => !t.IsGenericTypeDefinition).Concat(GameStatics.SingletonTypes).ToList();
        var start = AppStart(types);

        foreach (var type in types)
        {
            foreach (var field in Mutable(type))
            {
                var changed = Other(field.FieldType, field.GetValue(null));
                field.SetValue(null, changed);
                // This guards the test itself: if the change did not show in the description, the
                // comparison after the reset would pass without proving anything.
                Assert.NotEqual(start[type][field.Name], Describe(field.GetValue(null)));
            }
        }
        GameStatics.Reset();

        foreach (var type in types)
            foreach (var (name, value) in Snapshot(type))
                Assert.True(Equals(start[type][name], value), $"{type.Name}.{name} is {value ?? "null"} after the reset, {start[type][name] ?? "null"} at app start");
        // Without this the loops would also pass if no listed type had a mutable static.
        Assert.Contains(types, t => Mutable(t).Any());
    }

    /// <summary>
    /// Compiler-generated types hold caches for lambdas and the like and are skipped. The check is
    /// on the type and not on the field, so the backing field of a static auto-property still
    /// counts.
    /// </summary>
    [Fact]
    public void Every_static_the_game_can_change_belongs_to_a_type_on_the_reset_list()
    {
        var listed = GameStatics.Types.ToHashSet();
        var missing =
            from type in typeof(GameStatics).Assembly.GetTypes()
            where !IsCompilerGenerated(type)
            from field in Mutable(type)
            let owner = type.IsGenericType ? type.GetGenericTypeDefinition() : type
            where !listed.Contains(owner)
            select $"{type.FullName}.{field.Name}";
        Assert.True(!missing.Any(), "Not on the reset list of GameStatics (add a line for the type): " + string.Join(", ", missing));
    }

    private static bool IsCompilerGenerated(Type? type)
    {
        // The attribute may sit on an enclosing type only, so the declaring types are checked as
        // well.
        for (; type != null; type = type.DeclaringType)
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false)) return true;
        return false;
    }
}
