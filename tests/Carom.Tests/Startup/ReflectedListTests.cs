using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Linq;
using System.Reflection;
using System.Runtime.CompilerServices;
using Carom.Engine.Scene;
using Carom.Startup;

namespace Carom.Tests.Startup;

/// <summary>
/// Content reading and prefab copying make a saved field's list by reflection (a new List of the
/// field's type). An executable compiled ahead of time can call a list's constructor so only when
/// something asked for it: every such field names its list type in a
/// <see cref="DynamicDependencyAttribute"/>, or that build fails to read or copy it.
/// </summary>
public sealed class ReflectedListTests
{
    [Fact]
    public void SavedListFields_OfEveryProgramClass_KeepTheirListConstructor()
    {
        var savedFields = (Func<Type, FieldInfo[]>)typeof(SceneObject).GetMethod("SavedFields", BindingFlags.NonPublic | BindingFlags.Static)!
            .CreateDelegate(typeof(Func<Type, FieldInfo[]>));
        var lists = new List<FieldInfo>();
        var missing = new List<string>();
        foreach (Assembly module in GameRunner.ProgramModuleList())
        {
            foreach (Type type in module.GetTypes().Where(t => t.IsClass && !t.ContainsGenericParameters && !t.IsDefined(typeof(CompilerGeneratedAttribute), false)))
            {
                foreach (FieldInfo field in savedFields(type).Where(f => f.DeclaringType == type && f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>)))
                {
                    lists.Add(field);
                    bool kept = field.GetCustomAttributes<DynamicDependencyAttribute>().Any(d => d.Type == field.FieldType
                        && d.MemberTypes.HasFlag(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor));
                    if (!kept)
                    {
                        missing.Add(type.FullName + "." + field.Name + " (" + field.FieldType.GetGenericArguments()[0].Name + ")");
                    }
                }
            }
        }

        Assert.True(missing.Count == 0, "no DynamicDependency on its list type: " + string.Join(", ", missing));
        Assert.Contains(lists, f => f.Name == "Colors");
    }
}
