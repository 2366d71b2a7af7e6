using Partsy.Engine.Routines;
using Partsy.Engine.Storage;
using Partsy.Engine.UI;
using Partsy.PrizeCars;

namespace Partsy.Tests.PrizeCars;

/// <summary>A car template read ahead on the thread pool is the one the next load takes, once.</summary>
public class CarTemplateAheadTests : GameFixture
{
    [Fact]
    public void The_next_load_takes_the_template_read_ahead_and_the_one_after_reads_the_file_again()
    {
        var folder = Directory.CreateTempSubdirectory("partsy-assets-").FullName;
        var root = Assets.Root;
        var file = Path.Combine(folder, "Prefabs", "Cars", "bugCar.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, """{ "model": "bugCar", "size": [500, 250], "parts": [ { "name": "body", "position": [0, 120], "size": [480, 220] } ] }""");
        Assets.Use(folder);
        try
        {
            CarTemplate.ReadAhead("Prefabs/Cars/bugCar");
            BackgroundWork.Wait(TimeSpan.FromSeconds(10));
            // Gone from disk: only the read-ahead still has it.
            File.Delete(file);

            var ahead = CarTemplate.Load("Prefabs/Cars/bugCar", "bugCar");
            Assert.Equal(500, ((RectTransform)ahead.Transform).SizeDelta.X);
            Assert.Equal(0, Engine.Diagnostics.Debug.ErrorCount);

            // Taken once: the next load reads the disk, finds it missing (logged) and lays the car out plainly.
            var again = CarTemplate.Load("Prefabs/Cars/bugCar", "bugCar");
            Assert.Equal(600, ((RectTransform)again.Transform).SizeDelta.X);
            Assert.Equal(1, Engine.Diagnostics.Debug.ErrorCount);
        }
        finally
        {
            Assets.Use(root);
            Directory.Delete(folder, true);
        }
    }
}
