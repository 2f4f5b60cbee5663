// Test classes run side by side: each world, with its clock, input, random generator and assets, belongs to the
// test's own thread of work, and so does its data folder. What is still the process's runs one at a time in
// OneAtATimeCollection or a window collection.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
