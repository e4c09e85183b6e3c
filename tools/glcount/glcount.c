// Counts GL draw calls per frame from outside the game (see README.md): preload it, read one "frame draws" line per swap.
#define _GNU_SOURCE
#include <dlfcn.h>
#include <stdio.h>
#include <string.h>
#include <stdlib.h>
typedef void* (*dlsym_t)(void*, const char*);
typedef void* (*gpa_t)(const char*);
static dlsym_t real_dlsym;
static gpa_t real_gpa, real_gpa_arb;
static void (*real_arrays)(unsigned, int, int);
static void (*real_elements)(unsigned, int, unsigned, const void*);
static void (*real_swap)(void*, unsigned long);
static long draws, frames, total;
static FILE* out;
static void my_arrays(unsigned m, int f, int c) { draws++; real_arrays(m, f, c); }
static void my_elements(unsigned m, int c, unsigned t, const void* i) { draws++; real_elements(m, c, t, i); }
static void my_swap(void* d, unsigned long w) {
    frames++; total += draws;
    if (!out) out = fopen(getenv("GLCOUNT_OUT") ? getenv("GLCOUNT_OUT") : "/tmp/glcount/out.txt", "w");
    if (out) { fprintf(out, "%ld %ld\n", frames, draws); fflush(out); }
    draws = 0; real_swap(d, w);
}
static void* wrap(const char* n, void* p) {
    if (!p) return p;
    if (!strcmp(n, "glDrawArrays")) { real_arrays = p; return (void*)my_arrays; }
    if (!strcmp(n, "glDrawElements")) { real_elements = p; return (void*)my_elements; }
    if (!strcmp(n, "glXSwapBuffers")) { real_swap = p; return (void*)my_swap; }
    return p;
}
static void* my_gpa(const char* n) { return wrap(n, real_gpa(n)); }
static void* my_gpa_arb(const char* n) { return wrap(n, real_gpa_arb(n)); }
void* dlsym(void* h, const char* n) {
    if (!real_dlsym) real_dlsym = (dlsym_t)dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.34");
    void* p = real_dlsym(h, n);
    if (!p || !n) return p;
    if (!strcmp(n, "glXGetProcAddress")) { real_gpa = p; return (void*)my_gpa; }
    if (!strcmp(n, "glXGetProcAddressARB")) { real_gpa_arb = p; return (void*)my_gpa_arb; }
    return wrap(n, p);
}
