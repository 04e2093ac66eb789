using System.Diagnostics.CodeAnalysis;
using System;
using System.Diagnostics;
using System.Reflection;
using Carom.Engine.Scene;

namespace Carom.Framework.Services.Logging;

/// <summary>
/// Logging from any object: the tag is the object's public "LOG_TAG" field, or its class's short
/// name, and the method is the first caller outside the logging types. Scene objects and
/// components are also passed to the console as the line's context.
/// </summary>
public static class LogExtension
{
    private static readonly Assembly LoggingAssembly = typeof(Log).Assembly;

    /// <summary>Logs a message tagged with the object and the calling method.</summary>
    public static void Msg(this object obj, params object?[] pieces) =>
        Log.Msg(ContextOf(obj), GetLogTag(obj), GetLogCallerMethod(), pieces);

    /// <summary>Logs a warning tagged with the object and the calling method.</summary>
    public static void Warning(this object obj, params object?[] pieces) =>
        Log.Warning(ContextOf(obj), GetLogTag(obj), GetLogCallerMethod(), pieces);

    /// <summary>Logs an error tagged with the object and the calling method.</summary>
    public static void Error(this object obj, params object?[] pieces) =>
        Log.Error(ContextOf(obj), GetLogTag(obj), GetLogCallerMethod(), pieces);

    public static void Assert(this object obj, bool condition, string? message)
    {
        _ = obj;
        Log.Assert(condition, message);
    }

    // Only scene objects and their components are something the console can point at; any
    // other object just names the line.
    private static EngineObject? ContextOf(object obj) => obj as EngineObject;

    /// <summary>The object's public "LOG_TAG" field when its class has one, else its class's short name.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    public static string GetLogTag(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Type type = obj.GetType();
        FieldInfo? field = type.GetField("LOG_TAG", BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy);
        if (field is not null)
        {
            object? value = field.IsStatic ? field.GetValue(null) : field.GetValue(obj);
            if (value is not null)
            {
                return value.ToString() ?? type.Name;
            }
        }

        return type.Name;
    }

    /// <summary>
    /// The name of the nearest method on the stack that is not one of the logging types (so the
    /// logging frames themselves are passed over); empty when <see cref="Log.EnableStack"/> is off
    /// or none is found.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The program's own methods keep their metadata in the published executable; a frame without metadata is passed over.")]
    public static string GetLogCallerMethod()
    {
        if (!Log.EnableStack)
        {
            return string.Empty;
        }

        // The logging frames are passed over by their namespace, not by a fixed count: the JIT may
        // inline a short extension call into its caller, and a fixed skip would then pass over
        // the caller itself.
        var trace = new StackTrace(0, false);
        for (int i = 0; i < trace.FrameCount; i++)
        {
            MethodBase? method = trace.GetFrame(i)?.GetMethod();
            Type? owner = method?.DeclaringType;
            if (method is null || owner is null)
            {
                continue;
            }

            bool isLogging = owner.Assembly == LoggingAssembly && owner.Namespace == typeof(Log).Namespace;
            if (!isLogging)
            {
                return method.Name;
            }
        }

        return string.Empty;
    }
}
