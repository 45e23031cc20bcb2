using System.Reflection;
using Hornbill.App.App;
using Hornbill.Engine.Platform;
using Hornbill.Testing;

// the app talks through static fields, so tests of this project must not run at the same time
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Hornbill.App.Tests;

/// <summary>
/// Base of the app's tests: every test starts as a fresh process would, with every static field of the app
/// assembly back at its start value, and owns a <see cref="TestWorld"/>.
/// </summary>
public abstract class AppTest : IDisposable
{
    protected AppTest(RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        ResetAppStatics();
        T = new TestWorld(platform);
    }

    protected TestWorld T { get; }

    /// <summary>Every writable static field of the app assembly to its default (the app gives none another start value).</summary>
    public static void ResetAppStatics()
    {
        foreach (var type in typeof(SceneManager).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly || field.IsLiteral) continue;
                field.SetValue(null, field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null);
            }
        }
    }

    public virtual void Dispose()
    {
        T.Dispose();
        GC.SuppressFinalize(this);
    }
}
