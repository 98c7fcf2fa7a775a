using System.Reflection;
using Quorlin.Engine;

/// <summary>Marks a field the project-wide container fills, or a method it calls, when it injects a component.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Method)]
public sealed class InjectAttribute : Attribute;

/// <summary>The project-wide container: the three interface singletons, made once and kept for the run.</summary>
public static class ProjectContext
{
    static readonly RunLocal<Dictionary<Type, Component>> s_bound = new(() => []);

    public static bool IsInstalled => s_bound.Value.Values.Any(c => c.IsAlive);

    public static void Bind<T>(T instance) where T : Component => s_bound.Value[typeof(T)] = instance;

    public static T? Resolve<T>() where T : Component => s_bound.Value.GetValueOrDefault(typeof(T)) is T { IsAlive: true } live ? live : null;

    /// <summary>Fills the marked fields that the container can answer, then calls the marked methods.</summary>
    public static void Inject(object target)
    {
        const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var type = target.GetType();
        foreach (var field in type.GetFields(Members).Where(f => f.IsDefined(typeof(InjectAttribute))))
            if (s_bound.Value.GetValueOrDefault(field.FieldType) is { IsAlive: true } bound) field.SetValue(target, bound);
        foreach (var method in type.GetMethods(Members).Where(m => m.IsDefined(typeof(InjectAttribute)) && m.GetParameters().Length == 0))
            method.Invoke(target, null);
    }
}

/// <summary>Installs the info panel, the prompt and the waiting overlay for the whole run, each from its template.</summary>
public sealed class DI_ProjectContextInstaller : Component
{
    public Template? _waiterUI;
    public Template? _infoPanel;
    public Template? _prompt;

    // The bindings come first in the scene's life, so that every component made with it can be injected.
    protected override void OnCreate()
    {
        if (ProjectContext.IsInstalled) return;
        var host = new SceneObject("ProjectContext").With(new Canvas { SortOrder = 800 });
        host.Transform.Fill();
        Object.Scene?.Add(host);
        SceneObject.KeepAcrossScenes(host);
        Install<UIInfoPanel>(_infoPanel, host);
        Install<UIPrompt>(_prompt, host);
        var waiter = Install<AsyncWaiter>(_waiterUI, host);
        if (waiter is not null) ProjectContext.Inject(waiter);
    }

    static T? Install<T>(Template? template, SceneObject host) where T : Component
    {
        if (template?.Instantiate<T>(host) is not { } made) return null;
        ProjectContext.Bind(made);
        return made;
    }
}

/// <summary>The loader scene's own container, which binds nothing.</summary>
public sealed class DI_LoaderSceneContext : Component;
