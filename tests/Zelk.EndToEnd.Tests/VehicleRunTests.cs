/*
 * Plays a fixed script of key presses on the vehicles scene without a window, then reads from the
 * report which vehicles the hero got into and out of, and in what order.
 */
using System.Text.Json;

namespace Zelk.EndToEnd.Tests;

public class VehicleRunTests
{
    [Fact]
    public void On_the_vehicles_ground_f_gets_the_hero_in_w_drives_and_f_gets_him_out_of_each_vehicle_in_turn()
    {
        using var game = new GameProcess();
        string script = game.WriteFile("drive.txt", """
            wait 1
            key press F
            wait 0.5
            key hold W 1.5
            key hold Space 2
            key press F
            wait 0.5
            key press N
            wait 0.7
            key press F
            wait 0.5
            key hold W 1.5
            key hold Space 2
            key press F
            wait 0.5
            quit
            """);
        string report = game.PathIn("report.jsonl");

        GameProcess.Result result = game.Run(new[] { "--headless", "--scene", "vehicles", "--script", script, "--report", report });

        Assert.True(result.ExitCode == 0, result.Stderr);
        // The event filter runs first, so vehicle is read only from lines that should carry it.
        string[] rides = GameProcess.ReadReport(report)
            .Where(l => l.GetProperty("event").GetString() is "vehicle_enter" or "vehicle_exit")
            .Select(l => $"{l.GetProperty("event").GetString()} {l.GetProperty("vehicle").GetString()}")
            .ToArray();
        // The whole list is compared, so a missed exit, an extra enter or the same car twice fails
        // the test; pressing N between the rides has to lead to Car1.
        Assert.Equal(["vehicle_enter Car0", "vehicle_exit Car0", "vehicle_enter Car1", "vehicle_exit Car1"], rides);
        Assert.DoesNotContain(GameProcess.ReadReport(report), l => l.GetProperty("event").GetString() == "error");
    }
}
