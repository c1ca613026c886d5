using System.Reflection;
using System.Runtime.Loader;

namespace Drevik.Client.Tests.Session;

/// <summary>
/// A second copy of the game's assemblies (and of these tests) with statics of their own, so that two whole
/// game clients, each with its one session and its single-instance systems, run side by side in one process.
/// Only the framework is shared.
/// </summary>
public sealed class IsolatedLoadContext : AssemblyLoadContext
{
    private readonly AssemblyDependencyResolver m_resolver;

    public IsolatedLoadContext(string name) : base(name)
    {
        m_resolver = new AssemblyDependencyResolver(typeof(IsolatedLoadContext).Assembly.Location);
    }

    /// <summary>A new object of this test assembly's type <typeparamref name="T"/>, made in this context.</summary>
    public object Create<T>(params object?[] arguments)
    {
        Assembly tests = LoadFromAssemblyPath(typeof(T).Assembly.Location);
        Type type = tests.GetType(typeof(T).FullName!, throwOnError: true)!;
        return Activator.CreateInstance(type, arguments)!;
    }

    protected override Assembly? Load(AssemblyName name) =>
        m_resolver.ResolveAssemblyToPath(name) is { } path ? LoadFromAssemblyPath(path) : null;

    protected override IntPtr LoadUnmanagedDll(string name) =>
        m_resolver.ResolveUnmanagedDllToPath(name) is { } path ? LoadUnmanagedDllFromPath(path) : IntPtr.Zero;
}
