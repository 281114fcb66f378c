// Every launch keeps its own launch-wide values (see Runtime.Current), so the game's test classes run
// side by side; the few that use something the whole process shares say so with a collection of their own.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
