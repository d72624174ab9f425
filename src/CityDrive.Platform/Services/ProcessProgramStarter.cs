/*
 * Launches a program for callers of IProgramStarter and turns the expected launch failures into a
 * logged error and false; true says nothing about the exit code.
 */
using System.ComponentModel;
using System.Diagnostics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Services;

/// <summary>Starts a program directly with its arguments as a list, and does not wait for it.</summary>
public sealed class ProcessProgramStarter : IProgramStarter
{
    public bool Start(string program, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        // ArgumentList does the quoting, so an entry such as "a b" reaches the program as one
        // argument.
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            // Disposing releases only the handle; the started program keeps running.
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error("Cannot start {0}: {1}", program, e.Message);
            return false;
        }
    }
}
