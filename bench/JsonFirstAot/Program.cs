// The first use of JSON in a new process of the release's kind: the libraries, the page library and
// a save file read and written through the compiled contracts, with nothing compiled at run time.
Vantorel.Bench.JsonBench.FirstUse("_aot");
